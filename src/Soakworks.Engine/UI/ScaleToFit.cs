using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>
/// Keeps what lies under it inside its own rectangle, less <see cref="margin"/> on every side: each UI pass it
/// scales itself down about its pivot (never up) just enough that the rectangles of its active children, as
/// they are placed and scaled now, fit. Put it on a node stretched over a screen canvas, with a panel under it:
/// the panel keeps its aspect and its own open and close tweens, and shrinks only where the view is too small
/// for it (a narrow view, a large UI scale).
/// </summary>
public sealed class ScaleToFit : Component
{
    /// <summary>Room kept free on every side, in the node's units.</summary>
    public float margin
    {
        get => _margin;
        set { if (_margin != value) { _margin = value; MarkLayoutDirty(); } }
    }

    private float _margin = 40f;

    /// <summary>Set: this rectangle (in the node's own units, from its pivot) is what must fit, inside the parent's
    /// rectangle, whatever the node's own size: the places on a picture larger than the view that pans under a
    /// scroll view. Unset: the children, inside the node's own rectangle.</summary>
    public Rect? keep
    {
        get => _keep;
        set { if (_keep != value) { _keep = value; MarkLayoutDirty(); } }
    }

    private Rect? _keep;

    /// <summary>The scale of the last pass (1 when everything fits).</summary>
    public float fitScale { get; internal set; } = 1f;
}
