using System.Numerics;
using Soakworks.Desktop;

namespace Soakworks.Host.Tests.Desktop;

public sealed class ViewLayoutTests
{
    [Theory]
    // window w, h → view x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact portrait
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller: bars top and bottom
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(541, 961, 0, 0, 541, 961)]  // odd sizes round to whole pixels and never exceed the window
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window still gives a usable view
    public void ViewRectangle_IsTheLargestCentredPortraitFit(int ww, int wh, int x, int y, int w, int h)
    {
        var l = new ViewLayout(ww, wh);
        Assert.Equal((x, y, w, h), (l.x, l.y, l.viewWidth, l.viewHeight));
        Assert.True(l.x + l.viewWidth <= Math.Max(1, ww) && l.y + l.viewHeight <= Math.Max(1, wh));
    }

    [Theory]
    // window size, window point (top-left origin) → view pixel (bottom-left origin), inside?
    [InlineData(540, 960, 0f, 0f, 0f, 960f, true)]           // top-left corner is the view's top row
    [InlineData(540, 960, 0f, 959f, 0f, 1f, true)]
    [InlineData(540, 960, 270f, 480f, 270f, 480f, true)]
    [InlineData(1920, 1080, 656f, 1080f, 0f, 0f, false)]    // bottom-left corner of the view, just below it
    [InlineData(1920, 1080, 960f, 540f, 304f, 540f, true)]  // window centre is view centre
    [InlineData(1920, 1080, 100f, 540f, -556f, 540f, false)] // on the left bar
    [InlineData(540, 1200, 270f, 130f, 270f, 950f, true)]
    [InlineData(540, 1200, 270f, 50f, 270f, 1030f, false)]  // on the top bar
    public void WindowPoints_MapToViewPixels(int ww, int wh, float px, float py, float vx, float vy, bool inside)
    {
        var l = new ViewLayout(ww, wh);
        var p = new Vector2(px, py);
        Assert.Equal(new Vector2(vx, vy), l.WindowToView(p));
        Assert.Equal(inside, l.Contains(p));
        Assert.Equal(p, l.ViewToWindow(l.WindowToView(p)));
        var c = l.WindowToViewClamped(p);
        Assert.InRange(c.X, 0, l.viewWidth - 1);
        Assert.InRange(c.Y, 0, l.viewHeight - 1);
    }
}
