using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.UI;

public sealed class RectTransformTests
{
    // parent 400×200 (pivot centre) → child rect (x, y, w, h in the child's own space) and its localPosition.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50, 0, 0)]          // centred point anchor
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 100, 50, 10, -20, 0, -50, 100, 50, -190, 80)]                 // top-left corner, pivot top-left
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, -200, -100, 400, 200, 0, 0)]                  // full stretch
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -20, 0, 0, -180, -90, 360, 180, 0, 0)]               // stretch with 20/10 insets
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, -20, 30, 0, 5, -190, 0, 380, 30, 0, -95)]                   // bottom strip
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f, 0.5f, 80, 80, -10, 0, -80, -40, 80, 80, 190, 0)]               // right middle, pivot right
    [InlineData(0.25f, 0f, 0.75f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, -100, -100, 200, 200, 0, 0)]             // middle half, full height
    public void Rect_AndLocalPosition_FollowAnchorsPivotAndSize(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float sdX, float sdY, float apX, float apY,
        float rx, float ry, float rw, float rh, float lpX, float lpY)
    {
        var world = new World();
        var parent = new GameObject("parent").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(400, 200);
        var child = new GameObject("child", parent.transform).AddComponent<RectTransform>();
        child.anchorMin = new Vector2(aminX, aminY);
        child.anchorMax = new Vector2(amaxX, amaxY);
        child.pivot = new Vector2(pivX, pivY);
        child.sizeDelta = new Vector2(sdX, sdY);
        child.anchoredPosition = new Vector2(apX, apY);

        Assert.Equal(new Rect(rx, ry, rw, rh), child.rect);
        Assert.Equal(new Vector3(lpX, lpY, 0), child.transform.localPosition);
        _ = world;
    }

    [Fact]
    public void LocalPosition_AndAnchoredPosition_StayInStep_BothWays()
    {
        var ui = new UiFixture();
        var parent = new GameObject("parent", ui.canvas.transform).AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(400, 200);
        var child = new GameObject("child", parent.transform).AddComponent<RectTransform>();
        child.AnchorAt(UiAnchor.TopRight);
        child.anchoredPosition = new Vector2(-30, -40);
        Assert.Equal(new Vector3(170, 60, 0), child.transform.localPosition);

        // A tween writes localPosition: the anchored position follows.
        child.transform.localPosition = new Vector3(100, 0, 0);
        Assert.Equal(new Vector2(-100, -100), child.anchoredPosition);

        // The parent grows: after the UI pass the element keeps its offset from the top-right corner.
        parent.sizeDelta = new Vector2(600, 400);
        ui.world.UI.UpdateLayout();
        Assert.Equal(new Vector2(-100, -100), child.anchoredPosition);
        Assert.Equal(new Vector3(200, 100, 0), child.transform.localPosition);
    }

    [Fact]
    public void Stretch_WithInsets_SetsOffsets()
    {
        _ = new World();
        var parent = new GameObject("parent").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(400, 200);
        var child = new GameObject("child", parent.transform).AddComponent<RectTransform>();
        child.Stretch(left: 10, right: 20, top: 30, bottom: 40);
        Assert.Equal(new Rect(-185, -65, 370, 130), child.rect);
        Assert.Equal(new Vector2(10, 40), child.offsetMin);
        Assert.Equal(new Vector2(-20, -30), child.offsetMax);
        Assert.Equal(new Vector3(-5, 5, 0), child.transform.localPosition);
    }

    // view size → pixels per reference unit, view width in reference units, and where the view's corners are in
    // canvas units (origin at the centre).
    [Theory]
    [InlineData(1080, 1920, 1f, 1080f)]
    [InlineData(540, 960, 0.5f, 1080f)]
    [InlineData(1080, 2400, 1.25f, 864f)]
    [InlineData(1536, 2048, 1.0666667f, 1440f)]
    [InlineData(720, 1280, 0.6666667f, 1080f)]
    public void ReferenceUnits_ScaleByViewHeight(int w, int h, float scale, float wide)
    {
        var world = new World();
        world.Screen.width = w;
        world.Screen.height = h;
        var ui = world.UI;
        Assert.Equal(scale, ui.scale, 4);
        Assert.Equal(wide, ui.screenWide, 3);
        Assert.Equal(Vector2.Zero, ui.ScreenToCanvas(new Vector2(w / 2f, h / 2f)));
        Assert.Equal(960f, ui.ScreenToCanvas(new Vector2(w / 2f, h)).Y, 3);
        Assert.Equal(wide / 2, ui.ScreenToCanvas(new Vector2(w, h / 2f)).X, 3);
        var back = ui.CanvasToScreen(ui.ScreenToCanvas(new Vector2(17, 33)));
        Assert.Equal(17f, back.X, 3);
        Assert.Equal(33f, back.Y, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    public void ScreenCanvas_PlacesChildrenInViewPixels(int w, int h)
    {
        var world = new World();
        world.Screen.width = w;
        world.Screen.height = h;
        var canvas = UiBuilder.ScreenCanvas();
        // 200×100 units at the top-right corner, 20 units in.
        var img = UiBuilder.Image(canvas.transform, "img", Color.white, new Vector2(200, 100));
        img.Place(UiAnchor.TopRight, new Vector2(-20, -20), new Vector2(200, 100));
        world.UI.UpdateLayout();
        float s = h / 1920f;
        var r = img.rectTransform.screenRect;
        Assert.Equal(w - 20 * s, r.xMax, 2);
        Assert.Equal(h - 20 * s, r.yMax, 2);
        Assert.Equal(200 * s, r.width, 2);
        Assert.Equal(100 * s, r.height, 2);
        // The object's world position is its pivot in view pixels, so tweens between UI objects line up.
        Assert.Equal(w - 20 * s, img.transform.position.X, 2);
        Assert.Equal(h - 20 * s, img.transform.position.Y, 2);
    }
}
