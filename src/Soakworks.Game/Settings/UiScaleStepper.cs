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
    public static UiScaleStepper BuildRow(Transform panel, float y)
    {
        var line = SettingPrefab.RowFrame(panel, "UiScaleRow", y, UiTheme.Blue, UiIcon.Person, "StrUiScale", 230);
        var stepper = line.gameObject.AddComponent<UiScaleStepper>();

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
