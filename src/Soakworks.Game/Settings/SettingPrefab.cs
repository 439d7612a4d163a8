/*
 * Builds the settings screen in code and wires it to one Setting component, which receives a
 * reference to each part as the part is created. Build makes the canvas and that component first,
 * then the dimmer, the panel and its rows. SwitchRow and LanguageRow both start from RowFrame, as
 * does the UI scale row, then add their own control on the right. Click listeners are bound to
 * methods of the Setting instance, so it has to exist before any button. Creation order is also
 * drawing order: later siblings lie over earlier ones.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Settings;

/// <summary>
/// The "Setting" prefab: the settings canvas (off until opened) with its dimmer and the panel, which holds the
/// switches (handle first under each switch), the language button with its fold-out list and the UI scale
/// stepper. The panel sits in a fitting node, so it shrinks to the view where the UI scale leaves too little room.
/// </summary>
public sealed class SettingPrefab : PrefabBuilder
{
    public const string PrefabName = "Setting";
    public const int SortingOrder = 40;

    /// <summary>The offered languages, each named in its own script.</summary>
    public static readonly IReadOnlyList<(Language language, string label)> Languages =
    [
        (Language.English, "English"),
        (Language.ChineseSimplified, "简体中文"),
        (Language.ChineseTraditional, "繁體中文"),
    ];

    /// <summary>
    /// Both sprites are static and shared by every switch and every build, so changing one at run
    /// time would change all switches that show it.
    /// </summary>
    private static readonly Sprite s_off = new() { name = "SwitchOff", color = Color.FromHex("#B9C2C9"), gradientTo = Color.FromHex("#9AA5AE"), cornerRadius = 50f };
    private static readonly Sprite s_on = new() { name = "SwitchOn", color = UiTheme.Green, gradientTo = UiTheme.GreenDark, cornerRadius = 50f };

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var canvas = UiBuilder.ScreenCanvas("SettingCanvas", SortingOrder, parent);
        var setting = canvas.gameObject.AddComponent<Setting>();
        // Only the canvas component is switched off; its GameObject stays active, unlike the
        // dimmer below, whose whole object is deactivated.
        canvas.enabled = false;
        setting.canvas = canvas;
        // The order matters to whoever indexes this array: 0 is the off look, 1 the on look.
        setting.switchSprites = [s_off, s_on];
        var t = canvas.transform;

        // Created before the fitting node, so the dimmer lies behind the panel.
        var bg = UiBuilder.Dimmer(t);
        bg.gameObject.SetActive(false);
        setting.panelBG = bg.gameObject;

        var fit = UiBuilder.FitNode(t, "SettingFit");
        var panel = UiBuilder.Node(fit.transform, "SettingPanel").Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(900, 1630));
        // The panel starts at scale zero, so enabling the canvas alone does not show it; it must
        // be scaled up as well. The scale is set on the panel itself, not on the fitting node
        // above it.
        panel.transform.localScale = Vector3.Zero;
        setting.settingPanel = panel.gameObject;
        var p = panel.transform;
        UiBuilder.Panel(p, "Card");
        var header = UiBuilder.Image(p, "Header", UiTheme.Header, radius: UiTheme.PanelRadius).Place(UiAnchor.Top, new Vector2(0, 0), new Vector2(900, 150));
        header.gradientTo = UiTheme.HeaderDark;
        header.raycastTarget = false;
        var title = Localized(UiBuilder.Text(header.transform, "", 72f, name: "Title"), "StrSetting");
        title.outlineWidth = 5f;
        title.wrap = false;

        var close = UiBuilder.IconButton(p, UiIcon.Close, setting.CloseBtnOnclick, new Vector2(110), UiTheme.Red, "CloseBtn")
            .Place(UiAnchor.TopRight, new Vector2(10, 20), new Vector2(110, 110));
        close.gameObject.AddComponent<BtnAni>();

        // The row number alone sets a switch's height on the panel, so two rows given the same
        // number would overlap.
        setting.musicBtn = SwitchRow(p, 0, UiIcon.Music, "StrMusic", "MusicBtn", setting.MusicBtnOnclick);
        setting.soundBtn = SwitchRow(p, 1, UiIcon.Sound, "StrSound", "SoundBtn", setting.SoundBtnOnclick);
        setting.vibrationBtn = SwitchRow(p, 2, UiIcon.Vibrate, "StrVibration", "VibrationBtn", setting.VibrationBtnOnclick);
        setting.reduceMotionBtn = SwitchRow(p, 3, UiIcon.Sparkle, "StrReduceMotion", "ReduceMotionBtn", setting.ReduceMotionBtnOnclick);
        setting.highContrastBtn = SwitchRow(p, HighContrastRowIndex, UiIcon.Contrast, "StrHighContrast", "HighContrastBtn", setting.HighContrastBtnOnclick);
        // Below the language row and built before its fold-out list, which unfolds over it.
        setting.uiScaleStepper = UiScaleStepper.BuildRow(p, RowY(UiScaleRowIndex));
        LanguageRow(p, setting);
        return canvas.gameObject;
    }

    /// <summary>
    /// Captions are created empty and get their wording through the LocalizedText added here,
    /// looked up by term. Returning the same text lets callers go on placing and styling it.
    /// </summary>
    private static Text Localized(Text text, string term)
    {
        text.gameObject.AddComponent<LocalizedText>().term = term;
        return text;
    }

    /// <summary>
    /// Rows 0 to 3 are passed as plain numbers in Build, so inserting a row among them means
    /// renumbering these constants too.
    /// </summary>
    private const int HighContrastRowIndex = 4;
    private const int LanguageRowIndex = 5;
    private const int UiScaleRowIndex = 6;

    /// <summary>
    /// Offset from the panel's top edge, negative downwards. Rows are 140 high and 170 apart, which
    /// leaves a gap of 30: row 0 is at -260, row 5 at -260 - 850 = -1110.
    /// </summary>
    private static float RowY(int row) => -260 - row * 170;

    /// <summary>A settings row's frame: its back, the round badge with <paramref name="icon"/> and the caption of
    /// <paramref name="term"/>, <paramref name="labelWidth"/> wide; the row's control goes on the right.</summary>
    internal static RectTransform RowFrame(Transform panel, string name, float y, Color badgeColor, UiIcon icon, string term, float labelWidth)
    {
        // The caption starts at 150 and must end before the control. In the 780 wide row a switch
        // begins at 780 - 30 - 220 = 530, so a caption width of 360 ends at 510; the language
        // button begins at 410, exactly where its 260 wide caption ends.
        var line = UiBuilder.Node(panel, name).Place(UiAnchor.Top, new Vector2(0, y), new Vector2(780, 140));
        var back = UiBuilder.Image(line.transform, "Back", Color.FromHex("#F3E6D4"), radius: 40f).Stretch();
        // Decoration takes no pointer hits, so it cannot intercept presses meant for a control.
        back.raycastTarget = false;
        var badge = UiBuilder.Image(line.transform, "Icon", badgeColor, radius: 48f).Place(UiAnchor.Left, new Vector2(24, 0), new Vector2(96, 96));
        badge.icon = icon;
        badge.iconColor = Color.white;
        badge.raycastTarget = false;
        var label = Localized(UiBuilder.Text(line.transform, "", 52f, UiTheme.TextDark, TextAnchor.MiddleLeft, "Label"), term)
            .Place(UiAnchor.Left, new Vector2(150, 0), new Vector2(labelWidth, 100));
        label.wrap = false;
        // Long translations shrink from 52 down to 30 on one line instead of wrapping out of the
        // row.
        label.bestFit = true;
        label.minSize = 30f;
        label.maxSize = 52f;
        return line;
    }

    private static Button SwitchRow(Transform panel, int row, UiIcon icon, string term, string name, Action onClick)
    {
        // The row takes its name from the button's: "MusicBtn" gives "MusicRow", while the switch
        // image inside keeps "MusicBtn".
        var line = RowFrame(panel, name.Replace("Btn", "Row", StringComparison.Ordinal), RowY(row), UiTheme.Blue, icon, term, 360);

        // A radius of 50 is half the height of 100, which gives the switch fully round ends.
        var img = UiBuilder.Image(line.transform, name, Color.white, new Vector2(220, 100), radius: 50f).Place(UiAnchor.Right, new Vector2(-30, 0), new Vector2(220, 100));
        // Every switch is built with the on look and a centred handle, whatever the stored setting
        // is; the real state has to be applied afterwards.
        img.sprite = s_on;
        img.outlineColor = Color.white.WithAlpha(0.7f);
        img.outlineWidth = 4f;
        var button = img.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        img.gameObject.AddComponent<BtnAni>();
        // The handle is the switch's first child.
        var handle = UiBuilder.Image(img.transform, "Handle", Color.white, radius: 42f).Place(UiAnchor.Center, Vector2.Zero, new Vector2(84, 84));
        handle.shadowColor = UiTheme.Shadow;
        handle.shadowOffset = new Vector2(0, -5);
        // Presses on the handle must reach the switch image beneath it, which carries the Button.
        handle.raycastTarget = false;
        return button;
    }

    private static void LanguageRow(Transform panel, Setting setting)
    {
        var line = RowFrame(panel, "LanguageRow", RowY(LanguageRowIndex), UiTheme.Purple, UiIcon.Map, "StrLanguage", 260);

        var btn = UiBuilder.Button(line.transform, "", setting.LanguageBtnOnclick, new Vector2(340, 100), UiTheme.Blue, "LanguageBtn", 44f)
            .Place(UiAnchor.Right, new Vector2(-30, 0), new Vector2(340, 100));
        btn.gameObject.AddComponent<BtnAni>();
        // Finds the label that the button helper created, so the current language can be written
        // to it later. The result may be null, hence the conditional call on the next line, whose
        // inset of 80 clears the arrow's 20 + 56 = 76.
        setting.currentLanguageText = btn.gameObject.GetComponentInChildren<Text>();
        setting.currentLanguageText?.Stretch(16, 80, 6, 10);
        var arrow = UiBuilder.Icon(btn.transform, UiIcon.ArrowUp, new Vector2(56), Color.white, "LanguageArrow").Place(UiAnchor.Right, new Vector2(-20, 0), new Vector2(56, 56));
        // Flipping the up arrow vertically makes it point down while the list is folded.
        arrow.transform.localScale = new Vector3(1, -1, 1);
        setting.languageArrowTrans = arrow.transform;

        // Last child of the panel, so the unfolded list lies over the rows below it.
        var list = UiBuilder.Image(panel, "LanguageBtnContent", Color.white, radius: 30f)
            .Place(UiAnchor.Top, new Vector2(205, RowY(LanguageRowIndex) - 78), new Vector2(360, 30 + Languages.Count * 120), pivot: UiAnchor.Top);
        list.outlineColor = UiTheme.PanelOutline;
        list.outlineWidth = 5f;
        list.shadowColor = UiTheme.Shadow;
        list.shadowOffset = new Vector2(0, -10);
        // Zero height folds the list. With its pivot at the top, growing the Y scale to 1 unrolls
        // it downwards from a fixed upper edge. Three languages make it 30 + 360 = 390 high, from
        // -1188 to -1578 on the 1630 high panel; a fourth would reach -1698, past the bottom.
        list.transform.localScale = new Vector3(1, 0, 1);
        setting.languageBtnContentTrans = list.transform;
        // Items are 104 high at a step of 120, so they sit 16 apart, at -15, -135 and -255. The
        // 120 must match the one in the list's height.
        for (int i = 0; i < Languages.Count; i++)
        {
            var (language, text) = Languages[i];
            var item = UiBuilder.Image(list.transform, language + "Btn", Color.FromHex("#F6EFE4"), radius: 24f)
                .Place(UiAnchor.Top, new Vector2(0, -15 - i * 120), new Vector2(320, 104));
            var b = item.gameObject.AddComponent<Button>();
            item.gameObject.AddComponent<BtnAni>();
            var typeBtn = item.gameObject.AddComponent<LanguageTypeBtn>();
            typeBtn.language = language;
            // The name is set literally, without Localized, so each language stays readable in its
            // own script whichever one is active.
            typeBtn.languageText = UiBuilder.Text(item.transform, text, 46f, setting.defaultColor, name: "Text");
            typeBtn.languageText.wrap = false;
            b.onClick.AddListener(typeBtn.LanguageTypeBtnOnclick);
            // Buttons are appended in the order of Languages.
            setting.languageTypeBtns.Add(typeBtn);
        }
    }
}
