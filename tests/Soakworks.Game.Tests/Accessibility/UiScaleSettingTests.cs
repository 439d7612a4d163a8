using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;
using Soakworks.Engine.UI;
using Soakworks.Game.Saves;
using Soakworks.Game.Settings;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Accessibility;

public sealed class UiScaleSettingTests
{
    private static void OpenSettings(ShellRig rig)
    {
        rig.Tap(rig.screen.FeatureButton(Setting.ButtonName)!);
        rig.Step(0.3);
    }

    private static void AssertInsideView(ShellRig rig, RectTransform rt)
    {
        rig.world.UI.UpdateLayout();
        var r = rt.screenRect;
        Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= rig.world.Screen.width + 0.5f && r.yMax <= rig.world.Screen.height + 0.5f,
            $"{rt.gameObject.name} at {r} at scale {rig.world.UI.uiScale}");
    }

    // Taps on + and − (through the pointer, where the buttons are drawn after each step) change the scale at
    // once, store it, show it, and stop at 0.8 and 1.5; the panel stays inside the view all the way; the next
    // start reads it back before anything is laid out.
    [Fact]
    public void TheStepperAppliesStoresAndStopsAtTheEnds()
    {
        var store = new MemoryKeyValueStore();
        using (var rig = PanelRig.Make(store: store))
        {
            rig.world.Screen.width = 540;
            rig.world.Screen.height = 960;
            OpenSettings(rig);
            var stepper = PanelRig.Setting.uiScaleStepper!;
            var panel = PanelRig.Setting.settingPanel!.GetComponent<RectTransform>()!;
            Assert.Equal("100%", stepper.valueText!.text);
            float[] up = [1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.5f];
            foreach (var expected in up)
            {
                rig.Tap(stepper.plusBtn!);
                Assert.Equal(expected, rig.world.UI.uiScale, 3);
                Assert.Equal(expected, store.GetFloat(SaveKeys.Global.uiScale), 3);
                AssertInsideView(rig, panel);
                AssertInsideView(rig, stepper.plusBtn!.rectTransform);
            }
            Assert.Equal("150%", stepper.valueText.text);
            Assert.True(stepper.plusBtn!.targetGraphic!.color.b < 0.85f, "at the top the + greys");

            for (int i = 0; i < 9; i++) rig.Tap(stepper.minusBtn!);
            Assert.Equal(0.8f, rig.world.UI.uiScale, 3);
            Assert.Equal("80%", stepper.valueText.text);
            rig.Tap(stepper.plusBtn);
            rig.Tap(stepper.plusBtn);
            rig.Tap(stepper.plusBtn);
            Assert.Equal(1.1f, rig.world.UI.uiScale, 3);
            Assert.Equal(UIPanel.Setting, MainManager.curUIPanel);
        }
        using var again = PanelRig.Make(store: store);
        Assert.Equal(1.1f, again.world.UI.uiScale, 3);
        Assert.Equal("110%", PanelRig.Setting.uiScaleStepper!.valueText!.text);
    }

    // A stored value that is no number or out of range reads as 1 with one warning; its text is kept aside
    // and the key itself is left for the next change to write over.
    [Theory]
    [InlineData("text", "huge", "huge")]
    [InlineData("float", "3", "3")]
    [InlineData("float", "0.2", "0.2")]
    [InlineData("float", "NaN", "NaN")]
    [InlineData("int", "7", "7")]
    public void ABrokenStoredScaleReadsAsOne(string kind, string stored, string kept)
    {
        var store = new MemoryKeyValueStore();
        const string key = SaveKeys.Global.uiScale;
        switch (kind)
        {
            case "text": store.SetString(key, stored); break;
            case "int": store.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: store.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        Log.ClearRecent();
        using var rig = PanelRig.Make(store: store);
        Assert.Equal(1f, rig.world.UI.uiScale);
        Assert.Equal(1f, UiScale.current);
        Assert.Single(Log.Recent, m => m.Contains("'uiScale'", StringComparison.Ordinal));
        Assert.Equal(kept, store.GetString(key + ".bad"));
    }

    [Theory]
    [InlineData(1.2f, 1.2f)]
    [InlineData(1.23f, 1.2f)]
    [InlineData(0.8f, 0.8f)]
    public void AStoredScaleInRangeIsUsed(float stored, float used)
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat(SaveKeys.Global.uiScale, stored);
        Log.ClearRecent();
        using var rig = PanelRig.Make(store: store);
        Assert.Equal(used, rig.world.UI.uiScale, 4);
        Assert.DoesNotContain(Log.Recent, m => m.Contains("'uiScale'", StringComparison.Ordinal));
    }
    // The map's picture keeps its size up to the usual scale and shrinks beyond it only as far as both places need.
    [Theory]
    [InlineData(0.8f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 352f / 530f)]
    public void TheMapPictureShrinksOnlyWhereBothPlacesWouldNotFit(float scale, float expected)
    {
        using var rig = PanelRig.Make(beforeStart: s => s.SetFloat(SaveKeys.Global.uiScale, scale));
        rig.world.Screen.width = 540;
        rig.world.Screen.height = 960;
        PanelRig.Map.MapBtnOnclick();
        rig.Step(1.2);
        Assert.Equal(expected, PanelRig.Map.mapScrollRect!.content!.transform.localScale.X, 3);
    }
}
