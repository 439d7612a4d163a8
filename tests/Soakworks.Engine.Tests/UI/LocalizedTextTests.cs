/*
 * Checks that a LocalizedText writes the translated term, with its parameters filled in, into the
 * Text on the same object. Fixture registers a Localizer with two tables in the world's services
 * before a test adds the component. No frame is stepped between a change and its assertion, so
 * setters, language changes and re-enabling must each update the text at once.
 */
using Soakworks.Engine.Localization;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.UI;

public sealed class LocalizedTextTests
{
    private static (UiFixture ui, Localizer loc) Fixture()
    {
        var ui = new UiFixture();
        var loc = new Localizer();
        // The strings are not interpolated: the $ is a literal currency sign and only
        // {TaskRequestCount} is replaced, giving "$500". OnlyEnglish is left out of the Chinese
        // table to show the fallback to English; a term in neither table is shown as it is.
        loc.AddTable("English", new Dictionary<string, string> { ["StrTaskMoney"] = "Earn ${TaskRequestCount}", ["Using"] = "In use", ["OnlyEnglish"] = "Fallback" });
        loc.AddTable("ChineseSimplified", new Dictionary<string, string> { ["StrTaskMoney"] = "赚取{TaskRequestCount}元", ["Using"] = "使用中" });
        ui.world.Services.Set(loc);
        return (ui, loc);
    }

    [Theory]
    [InlineData("English", "StrTaskMoney", "Earn $500")]
    [InlineData("ChineseSimplified", "StrTaskMoney", "赚取500元")]
    [InlineData("ChineseSimplified", "OnlyEnglish", "Fallback")]
    [InlineData("ChineseSimplified", "NoSuchTerm", "NoSuchTerm")]
    public void ShowsTheTranslationWithItsParameters(string language, string term, string shown)
    {
        var (ui, loc) = Fixture();
        loc.SetLanguage(language);
        var text = UiBuilder.Text(ui.canvas.transform, "");
        var lt = text.gameObject.AddComponent<LocalizedText>();
        lt.term = term;
        lt.SetParameter("TaskRequestCount", "500");
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void RefreshesWhenTheLanguageChanges_OnlyWhileEnabled()
    {
        var (ui, loc) = Fixture();
        var text = UiBuilder.Text(ui.canvas.transform, "");
        var lt = text.gameObject.AddComponent<LocalizedText>();
        lt.Set("StrTaskMoney", ("TaskRequestCount", "20"));
        Assert.Equal("Earn $20", text.text);
        loc.SetLanguage("ChineseSimplified");
        Assert.Equal("赚取20元", text.text);

        text.gameObject.SetActive(false);
        loc.SetLanguage("English");
        // While inactive the text keeps its old language; activating it again must pick up the
        // change it missed.
        Assert.Equal("赚取20元", text.text);
        text.gameObject.SetActive(true);
        Assert.Equal("Earn $20", text.text);
    }
}
