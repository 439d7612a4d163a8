using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Hud;
using Soakworks.Game.Saves;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Settings;

/// <summary>
/// The settings panel: the music, sound and vibration switches (stored at once and applied by the audio manager),
/// the less-motion and high-contrast switches, and the fold-out list of languages. Picking a language stores it and retranslates every text on screen at
/// once. Opens from the side bar's settings button, only from the main screen.
/// </summary>
public sealed class Setting : Component
{
    public const float HandleDur = 0.1f;
    public const string ButtonName = "SettingBtn";

    public static Setting? Instance => World.Current?.Instances.Get<Setting>();

    public bool isLanguageExtand;
    public Color defaultColor = new(60 / 255f, 70 / 255f, 60 / 255f, 1f);
    // A deep red: the lighter coral read at 2.4:1 on the list's cream rows, under the 4.5 text wants.
    public Color usingColor = Color.FromHex("#C62828");
    public int handlePosX = 58;

    public Canvas? canvas;
    public GameObject? panelBG;
    public GameObject? settingPanel;
    public Button? musicBtn, soundBtn, vibrationBtn;
    public Transform? languageArrowTrans;
    public Transform? languageBtnContentTrans;

    /// <summary>Switch backgrounds: index 0 off, 1 on.</summary>
    public Sprite[] switchSprites = [];
    public List<LanguageTypeBtn> languageTypeBtns = new();

    /// <summary>The label of the language button: the language in use, in its own script.</summary>
    public Text? currentLanguageText;

    private Tween _musicTween, _soundTween, _vibrationTween, _listTween;

    public bool isMusicOn => SoundSwitches.Of(world).musicOn;
    public bool isSoundOn => SoundSwitches.Of(world).soundOn;
    public bool isVibrationOn => SoundSwitches.Of(world).vibrationOn;
    public bool isReduceMotion => Motion.Of(world).reduced;
    public Button? reduceMotionBtn;
    public UiScaleStepper? uiScaleStepper;
    private Tween _reduceMotionTween;
    public bool isHighContrast => HighContrast.Of(world).on;
    public Button? highContrastBtn;
    private Tween _highContrastTween;

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        SoundSwitches.Load();
    }

    protected override void OnDestroy() => world.Instances.Clear(this);

    protected override void OnStart()
    {
        ShowSwitch(musicBtn, isMusicOn);
        ShowSwitch(soundBtn, isSoundOn);
        ShowSwitch(vibrationBtn, isVibrationOn);
        ShowSwitch(reduceMotionBtn, isReduceMotion);
        ShowSwitch(highContrastBtn, isHighContrast);
        UpdateLanguageTypeBtns();
        MainScreen.Instance?.ShowFeatureButton(ButtonName, SettingBtnOnclick);
        MainManager.Instance?.RegisterPanelClose(UIPanel.Setting, CloseBtnOnclick);
    }

    // ---- open and close ------------------------------------------------------------------------------------

    public void SettingBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.Main) return;
        if (canvas != null) canvas.enabled = true;
        AudioManager.PlayClickSound();
        MainManager.TryOpenPanel(UIPanel.Setting);
        panelBG?.SetActive(true);
        if (settingPanel != null) PanelAnimation.Open(settingPanel.transform);
        MainManager.LeftRightBarDisplayEnable(false);
        FoldAtOnce();
    }

    public void CloseBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.Setting) return;
        AudioManager.PlayClickSound();
        MainManager.TryClosePanel(UIPanel.Setting);
        panelBG?.SetActive(false);
        if (settingPanel != null) PanelAnimation.Close(settingPanel.transform, static s => s.Closed(), this);
        else Closed();
        MainManager.LeftRightBarDisplayEnable(true);
    }

    private void Closed()
    {
        if (canvas != null && MainManager.curUIPanel != UIPanel.Setting) canvas.enabled = false;
    }

    // ---- switches ------------------------------------------------------------------------------------------

    public void MusicBtnOnclick()
    {
        _musicTween.Kill();
        SoundSwitches.SetMusicOn(!isMusicOn);
        _musicTween = MoveSwitch(musicBtn, isMusicOn);
        AudioManager.UpdateMusicState();
        AudioManager.PlayClickSound();
    }

    public void SoundBtnOnclick()
    {
        _soundTween.Kill();
        SoundSwitches.SetSoundOn(!isSoundOn);
        _soundTween = MoveSwitch(soundBtn, isSoundOn);
        AudioManager.UpdateSoundState();
        AudioManager.PlayClickSound();
    }

    /// <summary>The less-motion switch: stored at once; panels and buttons follow from their next move.</summary>
    public void ReduceMotionBtnOnclick()
    {
        _reduceMotionTween.Kill();
        Motion.Set(world, !isReduceMotion);
        _reduceMotionTween = MoveSwitch(reduceMotionBtn, isReduceMotion);
        AudioManager.PlayClickSound();
    }

    /// <summary>The high-contrast switch: stored at once; every floor ring and price label recolours in this frame.</summary>
    public void HighContrastBtnOnclick()
    {
        _highContrastTween.Kill();
        HighContrast.Set(world, !isHighContrast);
        _highContrastTween = MoveSwitch(highContrastBtn, isHighContrast);
        AudioManager.PlayClickSound();
    }

    public void VibrationBtnOnclick()
    {
        _vibrationTween.Kill();
        SoundSwitches.SetVibrationOn(!isVibrationOn);
        _vibrationTween = MoveSwitch(vibrationBtn, isVibrationOn);
        AudioManager.UpdateVibrationState();
        AudioManager.PlayClickSound();
    }

    /// <summary>A switch's handle: its first child, placed from the switch's centre.</summary>
    private static RectTransform? Handle(Button? b) =>
        b != null && b.transform.childCount > 0 ? b.transform.GetChild(0).gameObject.GetComponent<RectTransform>() : null;

    /// <summary>Where a switch's handle sits: its offset from the switch's centre (+handlePosX on, −handlePosX off).</summary>
    public float HandleX(Button? b) => Handle(b)?.anchoredPosition.X ?? 0f;

    private void ShowSwitch(Button? b, bool on)
    {
        if (Handle(b) is { } h) h.anchoredPosition = new Vector2(on ? handlePosX : -handlePosX, 0);
        SetSprite(b, on);
    }

    private Tween MoveSwitch(Button? b, bool on)
    {
        SetSprite(b, on);
        if (Handle(b) is not { } h) return default;
        return DOTween.To(h, static r => r.anchoredPosition.X, static (r, x) => r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y),
            on ? handlePosX : -handlePosX, HandleDur).SetUpdate(true);
    }

    private void SetSprite(Button? b, bool on)
    {
        if (b == null || switchSprites.Length < 2) return;
        if (b.gameObject.GetComponent<Image>() is { } img) img.sprite = switchSprites[on ? 1 : 0];
    }

    // ---- languages -----------------------------------------------------------------------------------------

    public void LanguageBtnOnclick()
    {
        AudioManager.PlayClickSound();
        isLanguageExtand = !isLanguageExtand;
        if (isLanguageExtand)
        {
            if (languageArrowTrans != null) languageArrowTrans.localScale = Vector3.One;
            _listTween.Kill();
            if (languageBtnContentTrans != null) _listTween = languageBtnContentTrans.DOScaleY(1f, HandleDur).SetUpdate(true);
        }
        else
        {
            Fold();
        }
    }

    public void LanguageTypeBtnOnclick(Language language)
    {
        AudioManager.PlayClickSound();
        var name = language.ToString();
        SceneData.Store.SetString(SaveKeys.Global.Language, name);
        Localizer.Current?.SetLanguage(name);
        Config.UpdateLanguage();
        UpdateLanguageTypeBtns();
        isLanguageExtand = false;
        Fold();
    }

    /// <summary>Colours every language button and names the language in use on the fold-out button.</summary>
    public void UpdateLanguageTypeBtns()
    {
        for (int i = 0; i < languageTypeBtns.Count; i++)
        {
            var b = languageTypeBtns[i];
            b.UpdateLanguageTypeBtn();
            if (b.language == Config.curLanguage && currentLanguageText != null && b.languageText != null)
                currentLanguageText.text = b.languageText.text;
        }
    }

    private void Fold()
    {
        _listTween.Kill();
        if (languageBtnContentTrans == null) return;
        _listTween = languageBtnContentTrans.DOScaleY(0f, HandleDur).SetUpdate(true)
            .OnComplete(static s => { if (s.languageArrowTrans != null) s.languageArrowTrans.localScale = new Vector3(1, -1, 1); }, this);
    }

    private void FoldAtOnce()
    {
        isLanguageExtand = false;
        _listTween.Kill();
        if (languageBtnContentTrans != null) languageBtnContentTrans.localScale = new Vector3(1, 0, 1);
        if (languageArrowTrans != null) languageArrowTrans.localScale = new Vector3(1, -1, 1);
    }
}
