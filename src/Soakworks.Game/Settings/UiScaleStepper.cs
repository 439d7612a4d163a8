using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Settings;

/// <summary>
/// The settings' UI scale row: − and + step the scale by 0.1 between 0.8 and 1.5, applied and stored at once; the
/// value between them reads as a percentage. At an end its button greys and does nothing, but stays a focus stop,
/// so the keyboard ring does not jump away under a held key.
/// </summary>
public sealed class UiScaleStepper : Component
{
    public Button? minusBtn, plusBtn;
    public Text? valueText;

    private static readonly Color s_idle = UiTheme.Blue, s_idleDark = UiTheme.Darker(UiTheme.Blue);
    private static readonly Color s_spent = Color.FromHex("#B9C2C9"), s_spentDark = Color.FromHex("#9AA5AE");

    public float value => UiScale.Of(world).value;

    protected override void OnStart() => Show();

    public void MinusBtnOnclick() => StepBy(-1);

    public void PlusBtnOnclick() => StepBy(1);

    private void StepBy(int steps)
    {
        float before = value;
        if (UiScale.StepBy(world, steps) == before) return;
        AudioManager.PlayClickSound();
        Show();
    }

    /// <summary>The value as a percentage and the ends' buttons greyed.</summary>
    public void Show()
    {
        float v = value;
        if (valueText != null) valueText.text = MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture) + "%";
        Look(minusBtn, v > UiScale.Min + 0.001f);
        Look(plusBtn, v < UiScale.Max - 0.001f);
    }

    private static void Look(Button? b, bool live)
    {
        if (b == null || b.gameObject.GetComponent<Image>() is not { } img) return;
        img.color = live ? s_idle : s_spent;
        img.gradientTo = live ? s_idleDark : s_spentDark;
    }

    /// <summary>The row: badge, caption, − value +, built like the switch rows above it.</summary>
    public static UiScaleStepper BuildRow(Transform panel, float y, Func<Text, string, Text> localized)
    {
        var line = UiBuilder.Node(panel, "UiScaleRow").Place(UiAnchor.Top, new Vector2(0, y), new Vector2(780, 140));
        var stepper = line.gameObject.AddComponent<UiScaleStepper>();
        var back = UiBuilder.Image(line.transform, "Back", Color.FromHex("#F3E6D4"), radius: 40f).Stretch();
        back.raycastTarget = false;
        var badge = UiBuilder.Image(line.transform, "Icon", UiTheme.Blue, radius: 48f).Place(UiAnchor.Left, new Vector2(24, 0), new Vector2(96, 96));
        badge.icon = UiIcon.Person;
        badge.iconColor = Color.white;
        badge.raycastTarget = false;
        var label = localized(UiBuilder.Text(line.transform, "", 52f, UiTheme.TextDark, TextAnchor.MiddleLeft, "Label"), "StrUiScale")
            .Place(UiAnchor.Left, new Vector2(150, 0), new Vector2(230, 100));
        label.wrap = false;
        label.bestFit = true;
        label.minSize = 30f;
        label.maxSize = 52f;

        stepper.minusBtn = UiBuilder.IconButton(line.transform, UiIcon.Minus, stepper.MinusBtnOnclick, new Vector2(100), UiTheme.Blue, "UiScaleMinusBtn")
            .Place(UiAnchor.Right, new Vector2(-300, 0), new Vector2(100, 100));
        stepper.minusBtn.gameObject.AddComponent<BtnAni>();
        // Room on both sides of the value for the focus ring around either button.
        stepper.valueText = UiBuilder.Text(line.transform, "100%", 50f, UiTheme.TextDark, name: "UiScaleValue")
            .Place(UiAnchor.Right, new Vector2(-155, 0), new Vector2(130, 100));
        stepper.valueText.wrap = false;
        stepper.valueText.bestFit = true;
        stepper.valueText.minSize = 30f;
        stepper.valueText.maxSize = 50f;
        stepper.plusBtn = UiBuilder.IconButton(line.transform, UiIcon.Plus, stepper.PlusBtnOnclick, new Vector2(100), UiTheme.Blue, "UiScalePlusBtn")
            .Place(UiAnchor.Right, new Vector2(-30, 0), new Vector2(100, 100));
        stepper.plusBtn.gameObject.AddComponent<BtnAni>();
        return stepper;
    }
}
