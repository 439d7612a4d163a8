using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.UI;

public sealed class UiScaleTests
{
    // At scale s a screen canvas is 1920 / s units high, so a thing of fixed units is s times as many pixels, and
    // the view's edges in units move in; ScreenToCanvas stays the inverse of CanvasToScreen. Values out of the
    // engine's range are clamped, one that is not a number counts as 1.
    [Theory]
    [InlineData(540, 960, 1f, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 1.5f, 1.5f, 720f, 1280f)]
    [InlineData(540, 960, 0.8f, 0.8f, 1350f, 2400f)]
    [InlineData(1080, 1920, 1.5f, 1.5f, 720f, 1280f)]
    [InlineData(540, 960, 9f, 2f, 540f, 960f)]
    [InlineData(540, 960, 0.1f, 0.5f, 2160f, 3840f)]
    [InlineData(540, 960, float.NaN, 1f, 1080f, 1920f)]
    public void TheCanvasShrinksInUnitsAsTheScaleGrows(int w, int h, float asked, float scale, float wide, float high)
    {
        var ui = new UiFixture(w, h);
        ui.world.UI.uiScale = asked;
        Assert.Equal(scale, ui.world.UI.uiScale, 4);
        Assert.Equal(wide, ui.world.UI.screenWide, 2);
        Assert.Equal(high, ui.world.UI.referenceHeight, 2);
        Assert.Equal(h / high, ui.world.UI.scale, 4);

        var img = UiBuilder.Image(ui.canvas.transform, "img", Color.white).Place(UiAnchor.TopRight, new Vector2(-20, -20), new Vector2(200, 100));
        ui.world.UI.UpdateLayout();
        Assert.Equal(new Vector2(wide, high), ui.canvas.rectTransform.rect.size);
        float px = h / high;
        var r = img.rectTransform.screenRect;
        Assert.Equal(w - 20 * px, r.xMax, 2);
        Assert.Equal(h - 20 * px, r.yMax, 2);
        Assert.Equal(200 * px, r.width, 2);
        Assert.Equal(high / 2, ui.world.UI.ScreenToCanvas(new Vector2(w / 2f, h)).Y, 2);
        var back = ui.world.UI.CanvasToScreen(ui.world.UI.ScreenToCanvas(new Vector2(17, 33)));
        Assert.Equal(17f, back.X, 3);
        Assert.Equal(33f, back.Y, 3);
    }

    // A press lands on what is drawn: after the scale changes, the pixel at a button's new place hits it and the
    // pixel it used to cover (now outside it) does not.
    [Fact]
    public void HitTestingFollowsTheScale()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var b = UiBuilder.Button(ui.canvas.transform, "OK", () => clicks++, new Vector2(100, 100)).Place(UiAnchor.TopLeft, new Vector2(300, -300), new Vector2(100, 100), pivot: new Vector2(0, 1));
        ui.Frame();
        var before = b.rectTransform.screenRect;
        ui.world.UI.uiScale = 1.5f;
        ui.Frame();
        var after = b.rectTransform.screenRect;
        Assert.Equal(before.width * 1.5f, after.width, 2);
        Assert.False(after.Contains(before.center));
        Assert.Null(ui.world.UI.Raycast(before.center));
        Assert.Same(b.gameObject, ui.world.UI.Raycast(after.center));
        ui.input.PointerDown(after.center);
        ui.Frame();
        ui.input.PointerUp();
        ui.Frame();
        Assert.Equal(1, clicks);
    }

    // A panel under a fitting node keeps its own scale (a tween's) and shrinks only as much as the room needs,
    // about the node's pivot; a small one is left alone; a closed one (scale 0) asks for nothing.
    [Theory]
    [InlineData(1f, 900f, 1f)]                    // 1080 wide: fits
    [InlineData(1.5f, 900f, (360f - 40f) / 450f)] // 720 wide: the width decides
    [InlineData(1.5f, 600f, 1f)]                  // small enough at any scale
    public void AFittingNodeShrinksWhatDoesNotFit(float scale, float panelWidth, float expected)
    {
        var ui = new UiFixture();
        ui.world.UI.uiScale = scale;
        var fit = UiBuilder.FitNode(ui.canvas.transform, "Fit");
        var panel = UiBuilder.Node(fit.transform, "Panel").Place(UiAnchor.Center, Vector2.Zero, new Vector2(panelWidth, 800));
        ui.world.UI.UpdateLayout();
        Assert.Equal(expected, fit.GetComponent<ScaleToFit>()!.fitScale, 3);
        Assert.Equal(expected, fit.transform.localScale.X, 3);
        Assert.Equal(1f, panel.transform.localScale.X);
        var view = Rect.MinMax(0, 0, ui.world.Screen.width, ui.world.Screen.height);
        var r = panel.screenRect;
        Assert.True(r.xMin >= view.xMin && r.xMax <= view.xMax, $"{r} in {view}");

        panel.transform.localScale = Vector3.Zero;
        ui.world.UI.UpdateLayout();
        Assert.Equal(1f, fit.transform.localScale.X, 3);
    }

    [Fact]
    public void AFittingNodeAtTheBottomShrinksTowardsTheBottom()
    {
        var ui = new UiFixture();
        ui.world.UI.uiScale = 1.5f;
        var fit = UiBuilder.FitNode(ui.canvas.transform, "Fit", pivot: UiAnchor.Bottom);
        var bar = UiBuilder.Node(fit.transform, "Bar").Place(UiAnchor.Bottom, new Vector2(0, 150), new Vector2(1000, 360));
        ui.world.UI.UpdateLayout();
        float k = (360f - 40f) / 500f;
        Assert.Equal(k, fit.transform.localScale.X, 3);
        Assert.Equal(150f * k * ui.world.UI.scale, bar.screenRect.yMin, 1);
    }

    // Below scale 1 a screen text is laid out at no less than 28 units of the scale-1 canvas (14 px on a
    // 960-pixel view), best fit included; at 1 and above, and on world canvases, nothing changes.
    [Theory]
    [InlineData(1f, 20f, false, 20f)]
    [InlineData(1.5f, 20f, false, 20f)]
    [InlineData(0.8f, 20f, false, 35f)]
    [InlineData(0.8f, 40f, false, 40f)]
    [InlineData(0.8f, 60f, true, 35f)] // best fit would go to its least (20) in the narrow box; the floor holds
    public void SmallScalesKeepTextsReadable(float scale, float size, bool bestFit, float expected)
    {
        var ui = new UiFixture();
        ui.world.UI.uiScale = scale;
        var t = UiBuilder.Text(ui.canvas.transform, "A long caption", size).Place(UiAnchor.Center, Vector2.Zero, new Vector2(bestFit ? 120 : 600, 60));
        t.wrap = false;
        t.bestFit = bestFit;
        t.minSize = 20f;
        t.maxSize = size;
        ui.world.UI.UpdateLayout();
        Assert.Equal(expected, t.resolvedSize, 3);
        Assert.True(t.resolvedSize * ui.world.UI.scale >= MathF.Min(size, 28f) * 0.5f * MathF.Min(1f, scale) - 0.01f);
        if (scale < 1f) Assert.True(t.resolvedSize * ui.world.UI.scale >= 14f - 0.01f);
    }

    [Fact]
    public void WorldTextsHaveNoFloor()
    {
        var ui = new UiFixture();
        ui.world.UI.uiScale = 0.8f;
        var anchor = new GameObject("Anchor");
        var label = UiBuilder.WorldLabel(anchor.transform, "12", Vector3.Zero, 20f);
        label.EnsureLayout(200, 100, FontMetrics.Shipped, label.leastSize);
        Assert.Equal(0f, label.leastSize);
        Assert.Equal(20f, label.resolvedSize);
    }
}
