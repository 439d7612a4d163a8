using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>Fades a subtree (<see cref="alpha"/> multiplies down the tree), makes it unclickable
/// (<see cref="interactable"/>) or transparent to presses (<see cref="blocksRaycasts"/>).</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha == value) return;
            _alpha = value;
            MarkLayoutDirty();
        }
    }

    private bool _interactable = true;

    /// <summary>Off: buttons, sliders and toggles below do nothing (they still take the press).</summary>
    public bool interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; MarkLayoutDirty(); } }
    }

    private bool _blocksRaycasts = true;

    /// <summary>Off: presses pass through the subtree to what is below it (and to the game).</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts != value) { _blocksRaycasts = value; MarkLayoutDirty(); } }
    }

    private bool _ignoreParentGroups;

    /// <summary>On: groups above this one are ignored.</summary>
    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; MarkLayoutDirty(); } }
    }
}
