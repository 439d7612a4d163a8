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
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Off: buttons, sliders and toggles below do nothing (they still take the press).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Off: presses pass through the subtree to what is below it (and to the game).</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>On: groups above this one are ignored.</summary>
    public bool ignoreParentGroups { get; set; }
}
