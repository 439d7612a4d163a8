using System.Numerics;

namespace Soakworks.Engine.UI;

/// <summary>
/// One graphic to draw this frame, in drawing order: its rectangle (in its own space), where that lands on the
/// view (<see cref="toScreen"/>: rect units → view pixels, bottom-left origin), the opacity of the canvas groups
/// above it, and the clip rectangle of the masks above it (view pixels).
/// </summary>
public struct UiDrawEntry
{
    public Graphic graphic;
    public Rect rect;
    public Matrix3x2 toScreen;
    public float alpha;
    public Rect clip;
    public bool clipped;

    /// <summary>Takes presses (a raycast target under groups that block).</summary>
    public bool raycast;

    /// <summary>Drawn (false for a mask's hidden graphic, which still takes presses).</summary>
    public bool visible;

    /// <summary>The canvas tree it belongs to (root canvas).</summary>
    public Canvas canvas;
}
