/*
 * Checks the slider, scroll view and toggle by driving them through a UiFixture: its canvas holds
 * the controls, its Press, MoveTo, Release and Click play the pointer, and Frame advances the
 * world. Positions given to those calls are canvas units with (0, 0) at the centre, so expected
 * values can be worked out from the sizes passed to UiBuilder. The scroll view tests share List,
 * which builds a list of known height and runs a frame before handing it over.
 */
using System.Numerics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.UI;

public sealed class ControlTests
{
    // min, max, whole numbers, value set → value kept, normalized value.
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 1.5f, 1f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f, 0f)]
    [InlineData(0f, 10f, false, 2.5f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, true, 2.6f, 3f, 0.3f)]
    [InlineData(5f, 5f, false, 7f, 5f, 0f)]
    [InlineData(10f, 0f, false, 4f, 4f, 0.6f)]
    public void Slider_ClampsRoundsAndNormalizes(float min, float max, bool whole, float set, float value, float normalized)
    {
        var ui = new UiFixture();
        var s = UiBuilder.ProgressBar(ui.canvas.transform, new Vector2(400, 40));
        s.wholeNumbers = whole;
        // The limits go in before the value, so the assignment to value meets the row's own range:
        // 7 into 5–5 comes back as 5, with normalized value 0 where (5 − 5) / (5 − 5) has no
        // answer. The reversed range 10–0 keeps 4 and gives (4 − 10) / (0 − 10) = 0.6.
        s.minValue = min;
        s.maxValue = max;
        s.value = set;
        Assert.Equal(value, s.value, 4);
        Assert.Equal(normalized, s.normalizedValue, 4);
        // The fill reaches the value's fraction of the bar.
        Assert.Equal(normalized, s.fillRect!.anchorMax.X, 4);
    }

    [Fact]
    public void Slider_NotifiesOnlyOnChange_AndDragSetsTheValue()
    {
        var ui = new UiFixture();
        var seen = new List<float>();
        var s = UiBuilder.Slider(ui.canvas.transform, new Vector2(600, 60), seen.Add);
        s.value = 0.5f;
        s.value = 0.5f;
        s.SetValueWithoutNotify(0.1f);
        // One entry for three writes: the repeated 0.5 is no change, and SetValueWithoutNotify
        // adds nothing.
        Assert.Equal([0.5f], seen);

        // The handle track is inset by half the handle: 540 units wide, from x = −270 to 270.
        ui.Frame();
        ui.Press(-270 + 540 * 0.75f, 0);
        Assert.Equal(0.75f, s.value, 2);
        Assert.Same(s, ui.world.UI.currentSelected);
        // 130 units left of the track's start, so the value stops at 0.
        ui.MoveTo(-400, 0);
        Assert.Equal(0f, s.value, 3);
        ui.Release();
    }

    private static (UiFixture ui, ScrollRect scroll, RectTransform content) List(int rows, float rowHeight)
    {
        var ui = new UiFixture();
        var holder = UiBuilder.Node(ui.canvas.transform, "holder");
        holder.Place(UiAnchor.Center, Vector2.Zero, new Vector2(600, 400));
        var scroll = UiBuilder.ScrollView(holder.transform, spacing: 0, padding: new RectOffset());
        // Spacing and padding are zero, so the content is exactly rows × rowHeight tall: 10 × 100
        // = 1000, of which 1000 − 400 = 600 is hidden.
        for (int i = 0; i < rows; i++)
            UiBuilder.Image(scroll.content!.transform, "row" + i, Color.white, new Vector2(600, rowHeight));
        ui.Frame();
        return (ui, scroll, scroll.content!);
    }

    [Theory]
    [InlineData(1f, 0f)]      // top: content top at the viewport top
    [InlineData(0f, 600f)]    // bottom: moved up by the hidden 600 units
    [InlineData(0.5f, 300f)]
    public void ScrollView_NormalizedPosition_MovesContent(float normalized, float contentY)
    {
        var (ui, scroll, content) = List(10, 100);   // 1000 units of content in a 400-unit window
        Assert.Equal(1000f, content.rect.height, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // Position 1 is the top, so the content's Y is (1 − normalized) × 600: 0.5 gives 300.
        scroll.verticalNormalizedPosition = normalized;
        Assert.Equal(contentY, content.anchoredPosition.Y, 3);
        Assert.Equal(normalized, scroll.verticalNormalizedPosition, 3);
        _ = ui;
    }

    [Fact]
    public void ScrollView_DragMovesContent_SpringsBackPastTheEnd_AndReportsChanges()
    {
        var (ui, scroll, content) = List(10, 100);
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        ui.Press(0, 0);
        ui.MoveTo(0, 100);
        ui.MoveTo(0, 200);
        Assert.Equal(200f, content.anchoredPosition.Y, 2);
        ui.Release();
        Assert.NotEmpty(seen);
        for (int i = 0; i < 240; i++) ui.Frame();
        Assert.InRange(content.anchoredPosition.Y, 200f, 600.01f); // glided on, never past the end

        // Pulled down past the top: follows less than the finger, then returns to the top.
        scroll.inertia = false;
        scroll.verticalNormalizedPosition = 1;
        ui.Frame();
        ui.Press(0, 0);
        ui.MoveTo(0, -150);
        ui.MoveTo(0, -300);
        // A drag of −300 that moved the content one for one would give −300, just outside this
        // range.
        Assert.InRange(content.anchoredPosition.Y, -299f, -1f);
        ui.Release();
        for (int i = 0; i < 120; i++) ui.Frame();
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void ScrollView_Wheel_ScrollsTheListUnderTheMouse_InsteadOfZooming()
    {
        var (ui, scroll, content) = List(10, 100);
        ui.input.PointerDown(ui.Px(0, 0));
        ui.input.PointerUp();
        ui.input.scrollDelta = -1;
        ui.input.pinchFactor = 0.9f;
        ui.Frame();
        // The list takes the wheel: one step of −1 moves it by scrollSensitivity, and the world's
        // pinch factor is back at 1, so the 0.9 does not reach the zoom.
        Assert.Equal(scroll.scrollSensitivity, content.anchoredPosition.Y, 2);
        Assert.Equal(1f, ui.world.Input.pinchFactor);

        // Away from the list the wheel stays a zoom.
        ui.input.PointerDown(ui.Px(0, 800));
        ui.input.PointerUp();
        ui.input.scrollDelta = -1;
        ui.input.pinchFactor = 0.9f;
        ui.Frame();
        Assert.Equal(0.9f, ui.world.Input.pinchFactor);
    }

    [Fact]
    public void Toggle_FlipsOnClick_AndShowsItsCheckOnlyWhenOn()
    {
        var ui = new UiFixture();
        var seen = new List<bool>();
        var t = UiBuilder.Toggle(ui.canvas.transform, "Music", false, seen.Add);
        ui.Frame();
        // screenRect is in pixels while Click takes canvas units, hence the conversion; the frame
        // before it gives the box its place.
        var box = t.targetGraphic!.rectTransform.screenRect.center;
        var c = ui.world.UI.ScreenToCanvas(box);
        Assert.False(t.graphic!.enabled);
        ui.Click(c.X, c.Y);
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        ui.Click(c.X, c.Y);
        Assert.Equal([true, false], seen);
    }
}
