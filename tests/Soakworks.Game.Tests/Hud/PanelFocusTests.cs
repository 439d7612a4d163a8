/*
 * Drives the keyboard and gamepad focus ring through scripted key presses on the full main screen,
 * and checks which button holds the focus after each one. Tests open a panel, by its handler or by
 * a key, step long enough for it to open, then press keys and read PanelRig.Focus. Walk records a
 * whole round of the ring as button names. Since Key runs one frame held and one released, each
 * press is complete before the next line reads the focus.
 */
using Soakworks.Engine.Input;
using Soakworks.Engine.UI;
using Soakworks.Game.Settings;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Hud;

public sealed class PanelFocusTests
{
    /// <summary>The buttons the ring visits, pressing <paramref name="key"/> until it comes back to the first.</summary>
    private static List<string> Walk(ShellRig rig, Key key, int max = 30)
    {
        var seen = new List<string>();
        // With no focus yet, one press is spent on placing the ring; with a focus already set, the
        // walk starts from that button.
        if (PanelRig.Focus.focused == null) rig.Key(key);
        var first = PanelRig.Focus.focused;
        Assert.NotNull(first);
        seen.Add(first!.name);
        // Stops on returning to the first button, which is not listed twice: three buttons take
        // three presses here and give three names. The limit turns a ring that never returns into
        // a failure instead of an endless loop.
        for (int i = 0; i < max; i++)
        {
            rig.Key(key);
            var f = PanelRig.Focus.focused!;
            if (f == first) return seen;
            seen.Add(f.name);
        }
        throw new InvalidOperationException("the focus never came back: " + string.Join(", ", seen));
    }

    private static void OpenSettings(ShellRig rig)
    {
        // Calls the button's handler directly, so no pointer tap disturbs the focus, then steps
        // 0.3 s, which is 18 frames, for the panel to open.
        PanelRig.Setting.SettingBtnOnclick();
        rig.Step(0.3);
    }

    [Fact]
    public void TabWalksEveryButtonOfTheOpenPanel_AndNothingBehindIt()
    {
        using var rig = PanelRig.Make();
        OpenSettings(rig);
        var walked = Walk(rig, Key.Tab);
        Assert.Equal(new[] { "CloseBtn", "MusicBtn", "SoundBtn", "VibrationBtn", "ReduceMotionBtn", "HighContrastBtn", "LanguageBtn", "UiScaleMinusBtn", "UiScalePlusBtn" }, walked);
        Assert.True(PanelRig.Focus.ring!.gameObject.activeSelf);

        // Unfolded, the list's buttons join in reading order; the stepper's row lies under it.
        PanelRig.Setting.LanguageBtnOnclick();
        rig.Step(0.3);
        // Clears the focus so that the second walk begins with a fresh placement and not from the
        // button left by the first one.
        PanelRig.Focus.Focus(null);
        // The two UiScale buttons are expected to be missing while the list is unfolded, since it
        // covers their row.
        Assert.Equal(new[] { "CloseBtn", "MusicBtn", "SoundBtn", "VibrationBtn", "ReduceMotionBtn", "HighContrastBtn", "LanguageBtn", "EnglishBtn", "ChineseSimplifiedBtn", "ChineseTraditionalBtn" },
            Walk(rig, Key.Tab));
    }

    [Fact]
    public void TheMapPanelsButtonsAreWalkedToo_WithTheGamepadsDpad()
    {
        using var rig = PanelRig.Make();
        PanelRig.Map.MapBtnOnclick();
        rig.Step(1.2);
        // The d-pad goes to the nearest button that way: from the close button (top right) down to the map
        // at the top, then to the locked place on the island, to the map below it, and back up.
        rig.Key(Key.PadDown);
        // The first press only places the ring on the close button; moving starts with the second.
        Assert.Equal("CloseBtn", PanelRig.Focus.focused!.name);
        rig.Key(Key.PadDown);
        // The focused button on a map entry is a child named "House" in each of them, so the
        // parent's name tells which map it is.
        Assert.Equal("Scene2Btn", PanelRig.Focus.focused!.transform.parent!.gameObject.name);
        rig.Key(Key.PadDown);
        Assert.Equal("Scene3Btn", PanelRig.Focus.focused!.transform.parent!.gameObject.name);
        rig.Key(Key.PadDown);
        Assert.Equal("Scene1Btn", PanelRig.Focus.focused!.transform.parent!.gameObject.name);
        rig.Key(Key.PadUp);
        Assert.Equal("Scene3Btn", PanelRig.Focus.focused!.transform.parent!.gameObject.name);
        // Tab visits the four and nothing else.
        var all = new HashSet<string>();
        // Eight presses go twice round the four buttons, so a fifth stop would show up in the set.
        // Parent names are included because three of the buttons share a name.
        for (int i = 0; i < 8; i++)
        {
            rig.Key(Key.Tab);
            all.Add(PanelRig.Focus.focused!.transform.parent!.gameObject.name + "/" + PanelRig.Focus.focused.name);
        }
        Assert.Equal(new HashSet<string> { "MapView/CloseBtn", "Scene1Btn/House", "Scene2Btn/House", "Scene3Btn/House" }, all);
    }

    [Theory]
    [InlineData(Key.Down, Key.Enter)]
    [InlineData(Key.PadDown, Key.PadA)]
    public void ArrowsMoveTheRingBetweenNeighbours_AndEnterPressesWithTheSqueeze(Key down, Key press)
    {
        using var rig = PanelRig.Make();
        var s = PanelRig.Setting;
        OpenSettings(rig);
        PanelRig.Focus.Focus(s.musicBtn);
        rig.Key(down);
        Assert.Same(s.soundBtn, PanelRig.Focus.focused);
        rig.Key(down);
        Assert.Same(s.vibrationBtn, PanelRig.Focus.focused);

        rig.input.Hold(press);
        rig.Frames(1);
        rig.input.Release(press);
        // Only the frame with the key held has run by now, so the switch must react to the press
        // and not to the release.
        Assert.False(s.isVibrationOn);
        rig.Frames(4);
        // The squeeze is measured a few frames into its animation, and 0.3 s later the scale must
        // be back at 1 to three decimals.
        Assert.True(s.vibrationBtn!.transform.localScale.X < 0.97f, "the switch squeezes as a tap would");
        rig.Step(0.3);
        Assert.Equal(1f, s.vibrationBtn.transform.localScale.X, 3);
    }

    [Fact]
    public void OnTheMainScreenTheArrowsWalk_TabReachesTheSideBar_AndEscapeOrPadBClosesAPanel()
    {
        using var rig = PanelRig.Make();
        rig.Key(Key.Down);
        // With no panel open and nothing focused, an arrow key does not start the focus; Tab does.
        Assert.Null(PanelRig.Focus.focused);
        rig.Key(Key.Tab);
        Assert.NotNull(PanelRig.Focus.focused);
        var names = Walk(rig, Key.Tab);
        // Checks only that these names occur, so other buttons on the main screen may come and go
        // without breaking the test.
        Assert.Contains("Button", names);
        Assert.Contains("NomalSpeedBtn", names);

        // Enter on the settings button opens the panel; the ring moves in once it has opened.
        PanelRig.Focus.Focus(rig.screen.FeatureButton(Setting.ButtonName));
        rig.Key(Key.Enter);
        Assert.Equal(UIPanel.Setting, MainManager.curUIPanel);
        rig.Step(0.3);
        Assert.Equal("CloseBtn", PanelRig.Focus.focused!.name);
        rig.Key(Key.PadB);
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);

        // A tap hands over to the pointer: the ring goes.
        rig.Tap(rig.screen.speedButtons!.buttons[1]!);
        // The focus is dropped by the end of the tap, while the ring object is checked one frame
        // later.
        Assert.Null(PanelRig.Focus.focused);
        rig.Frames(1);
        Assert.False(PanelRig.Focus.ring!.gameObject.activeSelf);
    }

    [Fact]
    public void AfterPickingALanguageFromTheList_TheRingGoesAndTheNextKeyLandsNextToIt()
    {
        using var rig = PanelRig.Make();
        var s = PanelRig.Setting;
        OpenSettings(rig);
        s.LanguageBtnOnclick();
        rig.Step(0.3);
        var traditional = PanelRig.ButtonNamed(s.gameObject, "ChineseTraditionalBtn");
        PanelRig.Focus.Focus(traditional);
        rig.Key(Key.Enter);
        Assert.Equal(Language.ChineseTraditional, Config.curLanguage);
        rig.Step(0.3);
        // Picking a language hides the ring, yet the next Tab must resume at the language button
        // and not start over at the close button.
        Assert.False(PanelRig.Focus.ring!.gameObject.activeSelf);
        rig.Key(Key.Tab);
        Assert.Equal("LanguageBtn", PanelRig.Focus.focused!.name);
        Assert.True(PanelRig.Focus.ring.gameObject.activeSelf);
    }

    [Fact]
    public void TheRingShowsOnTheMapPanel_OpenedFromTheKeyboard()
    {
        using var rig = PanelRig.Make();
        PanelRig.Focus.Focus(rig.screen.FeatureButton(Soakworks.Game.Maps.Map.ButtonName));
        rig.Key(Key.Enter);
        rig.Step(1.2);
        Assert.Equal("CloseBtn", PanelRig.Focus.focused!.name);
        Assert.True(PanelRig.Focus.ring!.gameObject.activeInHierarchy);
        var r = PanelRig.Focus.ring.rectTransform.screenRect;
        var c = PanelRig.Focus.focused.rectTransform.screenRect;
        // Only the button's centre has to lie within the ring, so the ring's exact margin is left
        // free.
        Assert.True(r.Contains(c.center), $"ring {r} button {c}");
        rig.Key(Key.Tab);
        Assert.Equal("House", PanelRig.Focus.focused!.name);
        Assert.True(PanelRig.Focus.ring.gameObject.activeInHierarchy);
    }
}
