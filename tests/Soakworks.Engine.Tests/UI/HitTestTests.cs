/*
 * Checks which UI element a pointer press reaches, and what becomes of that press until it ends. A
 * UiFixture supplies a world, a canvas and scripted input; the tests build buttons or labels, play
 * a gesture, and then read the recorded clicks, the touch's overUI flag or the drawing list.
 * World-space canvases are placed either by the nested FixedProjector, which makes the expected
 * pixels plain arithmetic, or by a real main camera. Layout has to run before screenRect or
 * drawList is read, which is why frames or UpdateLayout calls precede those reads.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.UI;

public sealed class HitTestTests
{
    public enum Setup
    {
        LaterSiblingOnTop,
        HigherSortOrderOnTop,
        HigherSortOrderWinsOverLaterCanvas,
        GroupNotBlocking_PassesThrough,
        TopInactive_Ignored,
        TopCanvasDisabled_Ignored,
        TopNotRaycastTarget_Ignored,
        TopOutsideMask_Ignored,
        TopGroupNotInteractable_StillTakesPress,
    }

    /// <summary>Two buttons overlap at the centre, "bottom" then "top"; the setup changes what is in front.
    /// Expected: which one a tap at the centre clicks.</summary>
    [Theory]
    [InlineData(Setup.LaterSiblingOnTop, "top")]
    [InlineData(Setup.HigherSortOrderOnTop, "bottom")]
    [InlineData(Setup.HigherSortOrderWinsOverLaterCanvas, "bottom")]
    [InlineData(Setup.GroupNotBlocking_PassesThrough, "bottom")]
    [InlineData(Setup.TopInactive_Ignored, "bottom")]
    [InlineData(Setup.TopCanvasDisabled_Ignored, "bottom")]
    [InlineData(Setup.TopNotRaycastTarget_Ignored, "bottom")]
    [InlineData(Setup.TopOutsideMask_Ignored, "bottom")]
    [InlineData(Setup.TopGroupNotInteractable_StillTakesPress, "")]
    public void Tap_ReachesTheTopmostTarget(Setup setup, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // Both buttons share the fixture's canvas unless the setup needs to tell canvases apart;
        // on a shared canvas the button made later is the later sibling and so in front.
        Canvas bottomCanvas = ui.canvas, topCanvas = ui.canvas;
        if (setup is Setup.HigherSortOrderOnTop or Setup.HigherSortOrderWinsOverLaterCanvas or Setup.TopCanvasDisabled_Ignored)
            topCanvas = UiBuilder.ScreenCanvas("top canvas", sortingOrder: 0);
        if (setup == Setup.HigherSortOrderOnTop) bottomCanvas.sortingOrder = 5;
        if (setup == Setup.HigherSortOrderWinsOverLaterCanvas)
        {
            // Made first but sorted higher: still on top.
            bottomCanvas = UiBuilder.ScreenCanvas("late", sortingOrder: 0);
            // "late" stays at 0 while the top button's canvas drops to −1, so "bottom" wins by
            // sort order.
            topCanvas.sortingOrder = -1;
        }
        Transform topParent = topCanvas.transform;
        if (setup == Setup.TopOutsideMask_Ignored)
        {
            var masked = UiBuilder.Image(topCanvas.transform, "mask", Color.clear, new Vector2(100, 100));
            // The mask covers x from 350 to 450. Its child is placed −400 from the mask's centre,
            // back at canvas x = 0, covering −150 to 150: the tap lands on the button's rectangle
            // but outside the mask, and must fall through to "bottom". The mask's own image is no
            // target, so it cannot take presses itself.
            masked.Place(UiAnchor.Center, new Vector2(400, 0), new Vector2(100, 100));
            masked.gameObject.AddComponent<Mask>();
            masked.raycastTarget = false;
            topParent = masked.transform;
        }
        var bottom = UiBuilder.Button(bottomCanvas.transform, "bottom", () => clicks.Add("bottom"), new Vector2(300, 300));
        var top = UiBuilder.Button(topParent, "top", () => clicks.Add("top"), new Vector2(300, 300));
        if (setup == Setup.TopOutsideMask_Ignored) top.Place(UiAnchor.Center, new Vector2(-400, 0), new Vector2(300, 300)); // centred on the view, far outside its mask
        switch (setup)
        {
            case Setup.GroupNotBlocking_PassesThrough:
                top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case Setup.TopInactive_Ignored:
                top.gameObject.SetActive(false);
                break;
            case Setup.TopCanvasDisabled_Ignored:
                topCanvas.enabled = false;
                break;
            case Setup.TopNotRaycastTarget_Ignored:
                top.GetComponent<Image>()!.raycastTarget = false;
                break;
            case Setup.TopGroupNotInteractable_StillTakesPress:
                var holder = UiBuilder.Node(topCanvas.transform, "holder");
                // interactable is off but blocksRaycasts is left alone, so the top button still
                // stops the press and neither button clicks. Created after "bottom", the holder is
                // the later sibling, which keeps "top" in front.
                holder.gameObject.AddComponent<CanvasGroup>().interactable = false;
                top.transform.SetParent(holder.transform, false);
                break;
        }

        var began = ui.Press(0, 0);
        var ended = ui.Release();
        Assert.Equal(expected, string.Join(",", clicks));
        Assert.True(began.overUI);
        Assert.True(ended.overUI);
    }

    /// <summary>A press on UI stays away from the game for the touch's whole life, even after leaving the UI;
    /// a press beside the UI stays the game's, even when it slides over a button (which then does not click).</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 700f, true, false)]
    [InlineData(0f, -700f, 0f, 0f, false, false)]
    public void OverUI_IsDecidedAtThePress_AndKeptUntilTheEnd(float pressX, float pressY, float moveX, float moveY, bool overUI, bool clicked)
    {
        var ui = new UiFixture();
        bool click = false;
        UiBuilder.Button(ui.canvas.transform, "b", () => click = true, new Vector2(300, 300));

        // The button spans ±150 units, so in the first row the press lands on it and moves off to
        // y = 700, while in the second it starts at −700 and slides on. Neither row clicks.
        var began = ui.Press(pressX, pressY);
        Assert.Equal(TouchPhase.Began, began.phase);
        Assert.Equal(overUI, began.overUI);
        Assert.Equal(overUI, ui.world.UI.IsPointerOverUI(0));

        var moved = ui.MoveTo(moveX, moveY);
        Assert.Equal(TouchPhase.Moved, moved.phase);
        Assert.Equal(overUI, moved.overUI);

        var still = ui.MoveTo(moveX, moveY);
        Assert.Equal(TouchPhase.Stationary, still.phase);
        Assert.Equal(overUI, still.overUI);

        var ended = ui.Release();
        Assert.Equal(TouchPhase.Ended, ended.phase);
        Assert.Equal(overUI, ended.overUI);
        Assert.Equal(clicked, click);
        // The Ended touch still carries the flag, but once it is over the pointer no longer counts
        // as over UI.
        Assert.False(ui.world.UI.IsPointerOverUI(0));
    }

    public enum Gesture { ReleaseOnSame, ReleaseOnOther, LeaveAndComeBack, ReleaseOutside, NotInteractable, DisabledButton, DragListUnderButton }

    [Theory]
    [InlineData(Gesture.ReleaseOnSame, "a")]
    [InlineData(Gesture.ReleaseOnOther, "")]
    [InlineData(Gesture.LeaveAndComeBack, "a")]
    [InlineData(Gesture.ReleaseOutside, "")]
    [InlineData(Gesture.NotInteractable, "")]
    [InlineData(Gesture.DisabledButton, "")]
    [InlineData(Gesture.DragListUnderButton, "")]
    public void Button_ClicksOnlyWhenReleasedOverTheButtonItWasPressedOn(Gesture gesture, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        Transform parent = ui.canvas.transform;
        if (gesture == Gesture.DragListUnderButton)
        {
            // The button becomes a row of the list, so the list's layout decides where it sits;
            // that is why it is not placed by hand below and its centre is looked up after a
            // frame.
            var scroll = UiBuilder.ScrollView(ui.canvas.transform);
            parent = scroll.content!.transform;
        }
        var a = UiBuilder.Button(parent, "a", () => clicks.Add("a"), new Vector2(300, 200));
        var b = UiBuilder.Button(ui.canvas.transform, "b", () => clicks.Add("b"), new Vector2(300, 200));
        if (gesture != Gesture.DragListUnderButton) a.Place(UiAnchor.Center, new Vector2(0, 0), new Vector2(300, 200));
        // "a" covers y from −100 to 100 and "b" from −600 to −400, so a move to −500 is on "b" and
        // well off "a".
        b.Place(UiAnchor.Center, new Vector2(0, -500), new Vector2(300, 200));
        if (gesture == Gesture.NotInteractable) a.interactable = false;
        if (gesture == Gesture.DisabledButton) a.enabled = false;
        ui.Frame();
        var at = a.rectTransform.screenRect.center;
        var c = ui.world.UI.ScreenToCanvas(at);

        ui.Press(c.X, c.Y);
        switch (gesture)
        {
            case Gesture.ReleaseOnOther: ui.MoveTo(0, -500); break;
            case Gesture.LeaveAndComeBack:
                // 600 up is far beyond the button's half height of 100; isPressed drops there and
                // comes back with the finger, and the release then clicks.
                ui.MoveTo(c.X, c.Y + 600);
                Assert.False(a.isPressed);
                ui.MoveTo(c.X, c.Y);
                Assert.True(a.isPressed);
                break;
            case Gesture.ReleaseOutside: ui.MoveTo(c.X + 500, c.Y); break;
            case Gesture.DragListUnderButton:
                // The 40 units turn the press into a drag of the list. Coming back to 10 puts the
                // finger over the button again, yet the release must not click.
                ui.MoveTo(c.X, c.Y + 40);
                ui.MoveTo(c.X, c.Y + 10);
                break;
        }
        ui.Release();
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void PressedButton_ShowsPressedLook_OnlyWhileHeldOverIt()
    {
        var ui = new UiFixture();
        var a = UiBuilder.Button(ui.canvas.transform, "a", null, new Vector2(300, 200));
        var img = a.GetComponent<Image>()!;
        ui.Frame();
        // M11 is the horizontal scale from the graphic's units to pixels, so despite the name this
        // is a scale, and entry 0 is taken to be the button's own image.
        float normalWidth = ui.world.UI.drawList[0].toScreen.M11;

        ui.Press(0, 0);
        ui.world.UI.UpdateLayout();
        Assert.True(a.isPressed);
        Assert.Equal(a.pressedColor, img.stateTint);
        Assert.True(DrawnScaleOf(ui, img) < normalWidth);

        ui.Release();
        ui.world.UI.UpdateLayout();
        Assert.False(a.isPressed);
        Assert.Equal(a.normalColor, img.stateTint);
        Assert.Equal(normalWidth, DrawnScaleOf(ui, img), 4);

        a.interactable = false;
        ui.world.UI.UpdateLayout();
        Assert.Equal(a.disabledColor, img.stateTint);
    }

    /// <summary>
    /// Finds the graphic's entry by reference and returns its horizontal scale. A missing graphic
    /// throws; returning 0 would instead satisfy the "smaller than normal" check without anything
    /// having been drawn.
    /// </summary>
    private static float DrawnScaleOf(UiFixture ui, Graphic g)
    {
        foreach (var e in ui.world.UI.drawList)
            if (e.graphic == g) return e.toScreen.M11;
        throw new InvalidOperationException("not drawn");
    }

    [Fact]
    public void WorldCanvas_IsHitAtItsProjectedPoint_BelowScreenCanvases()
    {
        var ui = new UiFixture();
        ui.world.UI.projector = new FixedProjector(new Vector2(100, 200), 50f);
        var anchor = new GameObject("customer");
        anchor.transform.position = new Vector3(3, 0, 4);
        bool clicked = false;
        var canvas = UiBuilder.WorldCanvas(anchor.transform, new Vector3(0, 2, 0), new Vector2(200, 100));
        UiBuilder.Button(canvas.transform, "tap", () => clicked = true, new Vector2(200, 100));
        ui.Frame();
        // 200 units × 0.01 world units × 50 px per world unit = 100 px wide, centred on the projected point.
        var r = canvas.rectTransform.screenRect;
        // Centre (100, 200) less half of 100 × 50 gives the corner (50, 175). The anchor's own
        // position does not matter, as the projector returns the same point for any input.
        Assert.Equal(new Rect(50, 175, 100, 50), r);

        ui.input.PointerDown(new Vector2(100, 200));
        ui.Frame();
        ui.input.PointerUp();
        ui.Frame();
        Assert.True(clicked);

        // A screen panel over the same pixels takes the press instead.
        var panel = UiBuilder.Panel(ui.canvas.transform);
        clicked = false;
        ui.input.PointerDown(new Vector2(100, 200));
        ui.Frame();
        ui.input.PointerUp();
        ui.Frame();
        Assert.False(clicked);
        _ = panel;
    }

    [Fact]
    public void WorldLabel_IsPlacedThroughTheMainCamera()
    {
        var ui = new UiFixture();
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.isMain = true;
        camGo.transform.position = new Vector3(0, 10, -10);
        camGo.transform.LookAt(Vector3.Zero);
        var customer = new GameObject("customer");
        customer.transform.position = new Vector3(1, 0, 2);
        var label = UiBuilder.WorldLabel(customer.transform, "$20", new Vector3(0, 2, 0));
        ui.Frame();

        var expected = cam.WorldToScreenPoint(new Vector3(1, 2, 2));
        var canvasRt = label.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        var center = canvasRt.screenRect.center;
        Assert.Equal(expected.X, center.X, 2);
        Assert.Equal(expected.Y, center.Y, 2);

        // With world labels switched off: not drawn.
        ui.world.UI.showWorldCanvases = false;
        ui.Frame();
        foreach (var e in ui.world.UI.drawList) Assert.NotSame(label, e.graphic);
        // Switched back on so that the next absence can only come from the camera.
        ui.world.UI.showWorldCanvases = true;

        // Behind the camera: not drawn.
        customer.transform.position = new Vector3(0, 10, -30);
        // The camera sits at (0, 10, −10) looking towards the origin, along +Z and down; the label
        // now hangs at (0, 12, −30), 20 units behind it on Z.
        ui.Frame();
        foreach (var e in ui.world.UI.drawList) Assert.NotSame(label, e.graphic);
    }

    /// <summary>
    /// Reports each world point as visible at the same pixel, scale and depth, which leaves the
    /// canvas size as the only thing the expected rectangle depends on.
    /// </summary>
    private sealed class FixedProjector(Vector2 at, float ppu) : IUiProjector
    {
        public bool Project(Vector3 worldPoint, out Vector2 screen, out float pixelsPerWorldUnit, out float depth)
        {
            screen = at;
            pixelsPerWorldUnit = ppu;
            depth = 10;
            return true;
        }
    }
}
