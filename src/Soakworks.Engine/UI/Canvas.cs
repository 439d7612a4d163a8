using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Over the whole view, 1920 reference units high, origin at the view's centre.</summary>
    ScreenSpaceOverlay,

    /// <summary>Anchored to a 3D point (labels over heads, bars over customers): drawn over the 3D view at the point's
    /// projection, always facing the viewer, sized by distance.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Screen canvases are drawn by <see cref="sortingOrder"/> (then creation order), after
/// every world canvas; world canvases are drawn far to near. Switching the component off hides the whole tree;
/// a canvas inside another canvas only groups (switching it off hides its part).
/// </summary>
public sealed class Canvas : Component
{
    private static int s_serial;
    private RectTransform? _rt;

    public Canvas() => serial = Interlocked.Increment(ref s_serial);

    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    public CanvasRenderMode renderMode
    {
        get => _renderMode;
        set { if (_renderMode != value) { _renderMode = value; MarkLayoutDirty(); } }
    }

    private int _sortingOrder;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; MarkLayoutDirty(); } }
    }

    private float _worldUnitsPerUnit = 0.01f;

    /// <summary>World canvases: world units per reference unit (0.01: a 100-unit label is one world unit wide).</summary>
    public float worldUnitsPerUnit
    {
        get => _worldUnitsPerUnit;
        set { if (_worldUnitsPerUnit != value) { _worldUnitsPerUnit = value; MarkLayoutDirty(); } }
    }

    private bool _constantScreenSize;

    /// <summary>World canvases: keep a constant size on screen (in screen reference units) instead of
    /// shrinking with distance.</summary>
    public bool constantScreenSize
    {
        get => _constantScreenSize;
        set { if (_constantScreenSize != value) { _constantScreenSize = value; MarkLayoutDirty(); } }
    }

    internal int serial { get; }

    /// <summary>World canvases: whether the anchor point was in front of the camera at the last UI pass.</summary>
    public bool visibleLastPass { get; internal set; }

    /// <summary>World canvases: distance along the view at the last pass (far ones are drawn first).</summary>
    internal float depth;

    // The last layout of this tree: its drawing entries placed against its root (the root at the identity), and
    // the same entries placed where the root landed last. Laid out again only when something in it changed (a hook
    // marks it); a root that lands elsewhere (a label over a moving camera's scene) only moves the entries.
    internal bool _layoutDirty = true;
    internal UiDrawEntry[] _laidEntries = Array.Empty<UiDrawEntry>();
    internal UiDrawEntry[] _placedEntries = Array.Empty<UiDrawEntry>();
    internal int _laidCount;
    internal bool _placed;
    internal System.Numerics.Matrix3x2 _laidToScreen;
    internal System.Numerics.Vector2 _projectedAt;
    internal float _projectedPixelsPerUnit;

    internal void MarkTreeDirty() => _layoutDirty = true;

    public RectTransform rectTransform => _rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True when no ancestor holds a canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void OnEnable()
    {
        _layoutDirty = true;
        world.UI.Register(this);
    }

    protected internal override void OnDisable()
    {
        _layoutDirty = true;
        world.UI.Unregister(this);
    }
}
