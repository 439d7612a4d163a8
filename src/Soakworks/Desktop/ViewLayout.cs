using System.Numerics;

namespace Soakworks.Desktop;

/// <summary>
/// Where the portrait game view sits in the window: the largest 9:16 rectangle that fits, centred, with bars
/// on the other sides. Window points have the origin at the top left (y down, as the OS gives them); view
/// points are game-view pixels with the origin at the bottom left (y up), as the engine's input uses.
/// </summary>
internal readonly struct ViewLayout
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public ViewLayout(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        this.windowWidth = windowWidth;
        this.windowHeight = windowHeight;
        // Whole pixels, so the view texture maps 1:1 onto the window and stays crisp.
        int h = windowHeight, w = (int)Math.Round(h * (double)AspectWidth / AspectHeight);
        if (w > windowWidth)
        {
            w = windowWidth;
            h = (int)Math.Round(w * (double)AspectHeight / AspectWidth);
        }
        viewWidth = Math.Max(1, w);
        viewHeight = Math.Max(1, Math.Min(h, windowHeight));
        x = (windowWidth - viewWidth) / 2;
        y = (windowHeight - viewHeight) / 2;
    }

    public int windowWidth { get; }
    public int windowHeight { get; }

    /// <summary>Top-left corner of the view in the window.</summary>
    public int x { get; }
    public int y { get; }

    /// <summary>Size of the view in pixels: what <c>world.Screen</c> reports.</summary>
    public int viewWidth { get; }
    public int viewHeight { get; }

    public bool Contains(Vector2 windowPoint) =>
        windowPoint.X >= x && windowPoint.X < x + viewWidth && windowPoint.Y >= y && windowPoint.Y < y + viewHeight;

    /// <summary>A window point (top-left origin) as a view pixel (bottom-left origin); outside the view it goes past the edges.</summary>
    public Vector2 WindowToView(Vector2 windowPoint) => new(windowPoint.X - x, y + viewHeight - windowPoint.Y);

    /// <summary>Like <see cref="WindowToView"/> but kept on the view (a drag that leaves the view stays on its edge).</summary>
    public Vector2 WindowToViewClamped(Vector2 windowPoint)
    {
        var v = WindowToView(windowPoint);
        return new Vector2(Math.Clamp(v.X, 0, viewWidth - 1), Math.Clamp(v.Y, 0, viewHeight - 1));
    }

    public Vector2 ViewToWindow(Vector2 viewPoint) => new(viewPoint.X + x, y + viewHeight - viewPoint.Y);

    public override string ToString() => $"view {viewWidth}x{viewHeight} at ({x}, {y}) in {windowWidth}x{windowHeight}";
}
