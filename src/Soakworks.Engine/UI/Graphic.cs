using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

/// <summary>Something drawn in a UI rectangle. With <see cref="raycastTarget"/> it also takes pointer presses
/// (and so hides them from the game).</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rt;

    public Color color { get; set; } = Color.white;

    private bool _raycastTarget = true;

    /// <summary>Takes part in pointer hit-testing.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget != value) { _raycastTarget = value; MarkLayoutDirty(); } }
    }

    /// <summary>The toggle that shows or hides this graphic by its state.</summary>
    internal Toggle? _driver;

    /// <summary>The tint of a selectable's state (pressed, disabled), applied when drawn.</summary>
    internal Color _stateTint = Color.white;

    public Color stateTint => _stateTint;

    /// <summary>The material it is drawn with; null for the plain one (see <see cref="UiMaterial"/>).</summary>
    public UiMaterial? material { get; set; }

    /// <summary>The host renderer's cached data for this graphic (text glyph checks); engine code leaves it alone.</summary>
    internal object? _hostData;

    public RectTransform rectTransform => _rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void OnCreate() => _ = rectTransform;
}
