/*
 * Covers the settings panel: its sound, music and vibration switches, its language list, and when
 * it may open and close. PanelRig.Make starts a shell on a key-value store, and the tests change
 * the panel by taps or by calling its handlers. They then check that the store, the running
 * services and the panel's own display agree. A store filled before the shell starts plays the
 * part of an earlier session.
 */
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Haptics;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Storage;
using Soakworks.Engine.UI;
using Soakworks.Game.Hud;
using Soakworks.Game.Services;
using Soakworks.Game.Settings;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Settings;

public sealed class SettingTests
{
    private static Button SideButton(ShellRig rig, string name) => rig.screen.FeatureButton(name)!;

    /// <summary>
    /// Goes through the real side button, gives the panel 0.2 s to open and confirms that it is the
    /// current one, so that a refused opening fails here and not at a later tap.
    /// </summary>
    private static void Open(ShellRig rig)
    {
        rig.Tap(SideButton(rig, Setting.ButtonName));
        rig.Step(0.2);
        Assert.Equal(UIPanel.Setting, MainManager.curUIPanel);
    }

    [Fact]
    public void SwitchesAreStoredAndAppliedAtOnce_AndAStartAfterwardsShowsThem()
    {
        // The store outlives both shells: the first is disposed at the end of its block before the
        // second starts, so only stored values carry over.
        var store = new MemoryKeyValueStore();
        using (var rig = PanelRig.Make(store: store))
        {
            var s = PanelRig.Setting;
            Assert.True(SideButton(rig, Setting.ButtonName).transform.parent!.gameObject.activeSelf);
            Open(rig);
            rig.Tap(s.soundBtn!);
            rig.Tap(s.vibrationBtn!);
            // The order is sound, vibration, music. Music was not touched, so its read defaults to
            // 1 and passes whether or not the key was written.
            Assert.Equal((0, 0, 1), (rig.t.store.GetInt("isSoundOn"), rig.t.store.GetInt("isVibrationOn"), rig.t.store.GetInt("isMusicOn", 1)));

            // Sound off: no one-shot is heard; vibration off: no pulse, whatever sounds.
            rig.audio.Clear();
            // Counted after the taps on the switches, so any pulse they caused is left out and
            // only a new one fails the check.
            int pulses = rig.haptics.pulses.Count;
            AudioManager.PlayGetMoneySound();
            AudioManager.PlayUnlockSound();
            AudioManager.PlayRewardSound();
            Assert.Empty(rig.audio.heard);
            Assert.Equal(pulses, rig.haptics.pulses.Count);

            // The handles slide, so they are read after 0.2 s: the negative position means off,
            // the positive one on.
            rig.Step(0.2);
            Assert.Equal((-s.handlePosX, -s.handlePosX, s.handlePosX), (s.HandleX(s.soundBtn), s.HandleX(s.vibrationBtn), s.HandleX(s.musicBtn)));
            Assert.Equal("SwitchOff", s.soundBtn!.gameObject.GetComponent<Image>()!.sprite!.name);

            rig.Tap(s.soundBtn!);
            AudioManager.PlayGetMoneySound();
            // With sound on again a tap may be heard as a click, which is filtered out to leave
            // the sound under test.
            Assert.Equal(new[] { "getMoney" }, rig.audio.heard.Where(c => c != "click"));
        }
        using (var again = PanelRig.Make(store: store))
        {
            var s = PanelRig.Setting;
            // The order here is music, sound, vibration. Sound is on because the first session
            // switched it back.
            Assert.Equal((true, true, false), (s.isMusicOn, s.isSoundOn, s.isVibrationOn));
            Assert.Equal(-s.handlePosX, s.HandleX(s.vibrationBtn));
            // Sound is on in this session, so the missing pulse is owed to the vibration switch
            // alone.
            AudioManager.PlayUnlockSound();
            Assert.DoesNotContain(HapticPulse.MediumImpact, again.haptics.pulses);
        }
    }

    [Fact]
    public void FlippingTwiceQuickly_EndsWithTheHandleWhereTheStoredValueSays()
    {
        using var rig = PanelRig.Make();
        var s = PanelRig.Setting;
        Open(rig);
        // The handler is called directly, and again two frames later, so the second flip comes
        // while the handle is still sliding from the first.
        s.MusicBtnOnclick();
        rig.Frames(2);
        s.MusicBtnOnclick();
        rig.Step(0.3);
        Assert.Equal(1, rig.t.store.GetInt("isMusicOn"));
        // Two flips lead back to on. If the first slide went on running, it would leave the handle
        // at the off side.
        Assert.Equal(s.handlePosX, s.HandleX(s.musicBtn));
        Assert.False(rig.audio.musicMuted);
    }

    /// <summary>
    /// Each row writes through an action because the stored type matters: the integer 0 means off,
    /// while the string "0" is no integer and counts as on. A missing key is on, and an integer
    /// other than 1, such as 7, is off.
    /// </summary>
    public static TheoryData<Action<IKeyValueStore>, bool> StoredSwitches => new()
    {
        { static _ => { }, true },
        { static st => st.SetInt("isSoundOn", 1), true },
        { static st => st.SetInt("isSoundOn", 0), false },
        { static st => st.SetInt("isSoundOn", 7), false },
        // Not an integer at all (a damaged or foreign save): on, as a fresh install is.
        { static st => st.SetString("isSoundOn", "0"), true },
        { static st => st.SetString("isSoundOn", "off"), true },
        { static st => st.SetFloat("isSoundOn", 0f), true },
    };

    [Theory, MemberData(nameof(StoredSwitches))]
    public void AStoredSwitchIsOnOnlyAsTheIntegerOne_OrWhenItIsNoIntegerAtAll(Action<IKeyValueStore> stored, bool on)
    {
        var store = new MemoryKeyValueStore();
        // Written before the shell starts, since this test is about what the start reads.
        stored(store);
        using var rig = PanelRig.Make(store: store);
        Assert.Equal(on, PanelRig.Setting.isSoundOn);
        Assert.Equal(!on, rig.audio.soundMuted);
    }

    [Fact]
    public void ThePanelOpensOnlyFromTheMainScreen_AndItsCloseWorksOnlyWhileItIsOpen()
    {
        using var rig = PanelRig.Make();
        var s = PanelRig.Setting;
        // With Map open, the settings button must do nothing, and the settings close button must
        // not close Map in its place.
        Assert.True(MainManager.TryOpenPanel(UIPanel.Map));
        s.SettingBtnOnclick();
        Assert.Equal(UIPanel.Map, MainManager.curUIPanel);
        Assert.False(s.canvas!.enabled);
        s.CloseBtnOnclick();
        Assert.Equal(UIPanel.Map, MainManager.curUIPanel);
        // Returns to the main screen, the only place from which Open can succeed.
        Assert.True(MainManager.TryClosePanel(UIPanel.Map));

        Open(rig);
        Assert.True(s.panelBG!.activeSelf);
        Assert.Equal(Config.UIScale_L, s.settingPanel!.transform.localScale.X, 3);
        rig.Key(Soakworks.Engine.Input.Key.Escape);
        rig.Step(0.2);
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        Assert.False(s.canvas.enabled);
        Assert.False(s.panelBG.activeSelf);
    }

    [Theory]
    [InlineData(Language.ChineseSimplified)]
    [InlineData(Language.ChineseTraditional)]
    [InlineData(Language.English)]
    public void PickingALanguage_StoresIt_AndRetranslatesEveryTextAtOnce(Language language)
    {
        // The starting language always differs from the one picked, English from ChineseSimplified
        // and the others from English, so a pick that did nothing would fail.
        using var rig = PanelRig.Make(beforeStart: st => st.SetString("Language", language == Language.English ? "ChineseSimplified" : "English"));
        var s = PanelRig.Setting;
        var localizer = rig.world.Services.Get<Localizer>();
        Open(rig);
        rig.Tap(PanelRig.ButtonNamed(s.gameObject, "LanguageBtn"));
        rig.Step(0.2);
        Assert.True(s.isLanguageExtand);
        // The list folds by its Y scale: 1 is open, 0 is folded. It has to be open before a
        // language can be tapped.
        Assert.Equal(1f, s.languageBtnContentTrans!.localScale.Y, 3);

        // The buttons are named after the enum members, as in "EnglishBtn".
        rig.Tap(PanelRig.ButtonNamed(s.gameObject, language + "Btn"));
        Assert.Equal(language.ToString(), rig.t.store.GetString("Language"));
        Assert.Equal(language, Config.curLanguage);
        Assert.Equal(language.ToString(), localizer.CurrentLanguage);

        // Every text on screen that carries a term shows this language's text now, also on closed canvases; a
        // hidden one catches up as it is shown.
        var texts = rig.All<LocalizedText>();
        // Guards the loop below, which would pass without checking anything if no texts were
        // found.
        Assert.True(texts.Count > 15, $"{texts.Count} localized texts");
        foreach (var t in texts.Where(t => t.isActiveAndEnabled)) Assert.Equal(localizer.Translate(t.term, t.parameters), t.target!.text);
        var hidden = texts.First(t => !t.isActiveAndEnabled);
        // Showing the feature button named after the text's parent activates the text, which must
        // then appear in the new language without another pick.
        rig.screen.ShowFeatureButton(hidden.transform.parent!.gameObject.name, static () => { });
        Assert.Equal(localizer.Translate(hidden.term), hidden.target!.text);
        Assert.Equal(localizer.Translate("StrSettingBtn"), SideButton(rig, Setting.ButtonName).transform.parent!.Find("Label")!.gameObject.GetComponent<Text>()!.text);

        // The language in use is coloured; the list folds.
        foreach (var b in s.languageTypeBtns)
            Assert.Equal(b.language == language ? s.usingColor : s.defaultColor, b.languageText!.color);
        rig.Step(0.2);
        Assert.False(s.isLanguageExtand);
        Assert.Equal(0f, s.languageBtnContentTrans.localScale.Y, 3);
        // The arrow is flipped on Y while the list is folded.
        Assert.Equal(-1f, s.languageArrowTrans!.localScale.Y);
    }

    [Fact]
    public void AStoredLanguageThatNamesNoMember_StartsInEnglishWithOneWarning_AndIsKept()
    {
        // The random part makes the name unique, so lines left in the shared log by other tests
        // cannot match and exactly one warning must come from this start.
        string odd = "Klingon" + Guid.NewGuid().ToString("N");
        using var rig = PanelRig.Make(beforeStart: st => st.SetString("Language", odd));
        Assert.Equal(Language.English, Config.curLanguage);
        Assert.Equal("English", rig.world.Services.Get<Localizer>().CurrentLanguage);
        Assert.Single(Log.Recent, l => l.Contains(odd, StringComparison.Ordinal));
        // Falling back to English must not overwrite the stored value.
        Assert.Equal(odd, rig.t.store.GetString("Language"));
        // Compared with the literal English word, so the text on screen has to be English and not
        // just the language setting.
        Assert.Equal("Settings", PanelRig.ButtonNamed(PanelRig.Setting.gameObject, "CloseBtn").transform.parent!.Find("Header")!.gameObject.GetComponentInChildren<Text>()!.text);
    }
}
