/*
 * Checks how the vertical and horizontal layout groups place and size their children. Each test
 * builds a fresh UiFixture, hangs a group of known size on its canvas, fills it with images and
 * runs UpdateLayout once before reading any position. Child edges are worked out from
 * localPosition plus rect, in the group's own space with y upwards and the origin at the group's
 * centre. The expected numbers can all be redone by hand from sizes, padding and spacing.
 */
using System.Numerics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.UI;

public sealed class LayoutTests
{
    // A 400×1000 vertical group with rows of 100, 50, 200 units; padding 10 (all sides), spacing 20.
    // Expected: the rows' top edges (y from the group's top, downwards) and left edges (x from the group's left).
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, new[] { 10f, 130f, 200f }, new[] { 10f, 10f, 10f })]
    [InlineData(TextAnchor.UpperCenter, false, new[] { 10f, 130f, 200f }, new[] { 100f, 100f, 100f })]
    [InlineData(TextAnchor.UpperRight, false, new[] { 10f, 130f, 200f }, new[] { 190f, 190f, 190f })]
    [InlineData(TextAnchor.MiddleCenter, false, new[] { 305f, 425f, 495f }, new[] { 100f, 100f, 100f })]
    [InlineData(TextAnchor.LowerLeft, false, new[] { 600f, 720f, 790f }, new[] { 10f, 10f, 10f })]
    [InlineData(TextAnchor.UpperLeft, true, new[] { 10f, 130f, 200f }, new[] { 10f, 10f, 10f })]
    public void VerticalGroup_StacksRows(TextAnchor align, bool controlWidth, float[] tops, float[] lefts)
    {
        var ui = new UiFixture();
        var groupRt = UiBuilder.Node(ui.canvas.transform, "group");
        groupRt.Place(UiAnchor.Center, Vector2.Zero, new Vector2(400, 1000));
        var g = groupRt.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = RectOffset.All(10);
        g.spacing = 20;
        // The rows with padding and spacing take 410 of the 1000 units, leaving 590 free. Upper
        // starts at the padding, 10; middle adds half the free space, 295 + 10 = 305; lower adds
        // all of it, 600.
        g.childAlignment = align;
        g.childControlWidth = controlWidth;
        float[] heights = [100, 50, 200];
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            rows[i] = UiBuilder.Image(groupRt.transform, "row" + i, Color.white, new Vector2(200, heights[i])).rectTransform;
            rows[i].pivot = new Vector2(0.3f, 0.8f); // any pivot: the group places the rectangle, not the pivot
        }
        ui.world.UI.UpdateLayout();
        var groupTopLeft = new Vector2(-200, 500);
        for (int i = 0; i < 3; i++)
        {
            var r = rows[i].rect;
            var lp = rows[i].transform.localPosition;
            // localPosition is where the row's pivot sits, so rect.yMax is added to reach the top
            // edge. First row: pivot 0.8 of 100 gives yMax 20, so a top edge at 490 means lp.Y
            // 470, and 500 - 490 = 10.
            float top = groupTopLeft.Y - (lp.Y + r.yMax);
            float left = lp.X + r.xMin - groupTopLeft.X;
            Assert.Equal(tops[i], top, 3);
            // With controlled width a row fills the group less its padding, 400 - 2 × 10 = 380,
            // and so starts at 10; otherwise it keeps its own 200.
            Assert.Equal(controlWidth ? 10f : lefts[i], left, 3);
            Assert.Equal(controlWidth ? 380f : 200f, r.width, 3);
            Assert.Equal(heights[i], r.height, 3);
        }
        Assert.Equal(10 + 100 + 20 + 50 + 20 + 200 + 10, g.contentLength, 3);
    }

    [Fact]
    public void VerticalGroup_SkipsInactiveAndIgnoredRows_AndCountsScaleWhenAsked()
    {
        var ui = new UiFixture();
        var groupRt = UiBuilder.Node(ui.canvas.transform, "group");
        groupRt.Place(UiAnchor.Center, Vector2.Zero, new Vector2(400, 1000));
        var g = groupRt.gameObject.AddComponent<VerticalLayoutGroup>();
        // Makes a row take up its height times its scale, so the rows below follow while one is
        // still growing.
        g.useChildScale = true;
        var a = UiBuilder.Image(groupRt.transform, "a", Color.white, new Vector2(100, 100)).rectTransform;
        var hidden = UiBuilder.Image(groupRt.transform, "hidden", Color.white, new Vector2(100, 100));
        hidden.gameObject.SetActive(false);
        var ignored = UiBuilder.Image(groupRt.transform, "ignored", Color.white, new Vector2(100, 100));
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var b = UiBuilder.Image(groupRt.transform, "b", Color.white, new Vector2(100, 100)).rectTransform;

        a.transform.localScale = new Vector3(1, 0.5f, 1); // half grown in
        ui.world.UI.UpdateLayout();
        float bTop = b.transform.localPosition.Y + b.rect.yMax;
        Assert.Equal(500 - 50, bTop, 3);
        // 50 for the half-scaled a plus 100 for b; the hidden and the ignored image add nothing.
        Assert.Equal(150, g.contentLength, 3);

        a.transform.localScale = Vector3.One;
        // The new scale shows in b's place only after another layout pass.
        ui.world.UI.UpdateLayout();
        Assert.Equal(500 - 100, b.transform.localPosition.Y + b.rect.yMax, 3);
    }

    [Fact]
    public void HorizontalGroup_StacksLeftToRight_AndFitsItsWidth()
    {
        var ui = new UiFixture();
        var groupRt = UiBuilder.Node(ui.canvas.transform, "row");
        groupRt.Place(UiAnchor.Center, Vector2.Zero, new Vector2(100, 200));
        var g = groupRt.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 10;
        // The group starts 100 wide and must take its width from the children: 4 × 150 + 3 × 10 =
        // 630.
        g.fitToContent = true;
        g.childAlignment = TextAnchor.MiddleLeft;
        for (int i = 0; i < 4; i++) UiBuilder.Image(groupRt.transform, "c" + i, Color.white, new Vector2(150, 100));
        ui.world.UI.UpdateLayout();
        Assert.Equal(4 * 150 + 3 * 10, groupRt.rect.width, 3);
        var last = groupRt.transform.GetChild(3).gameObject.GetComponent<RectTransform>()!;
        // The last child ends exactly at the resized group's right edge, so sizing and placing
        // must agree within one pass.
        Assert.Equal(groupRt.rect.xMax, last.transform.localPosition.X + last.rect.xMax, 3);
        Assert.Equal(0f, last.transform.localPosition.Y + last.rect.center.Y, 3);
    }
}
