/*
 * Covers term lookup, parameter filling, language switching and loading tables from a folder. Most
 * tests share two small in-memory tables, whose gaps are deliberate: a term missing from the
 * chosen language falls back to English, and then to the term itself.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Tests.Storage;

namespace Soakworks.Engine.Tests.Localization;

public sealed class LocalizerTests
{
    /// <summary>
    /// OnlyEnglish is absent from the Chinese table, and Unfinished is there with an empty text and
    /// absent from the English one. The fallback cases rely on both gaps.
    /// </summary>
    private static Localizer Make()
    {
        var l = new Localizer();
        l.AddTable("English", new Dictionary<string, string>
        {
            ["StrTipNoEnoughMoney"] = "Not enough money!",
            ["StrTaskMoney"] = "Collect {TaskRequestCount} money",
            ["OnlyEnglish"] = "English only",
            ["Braces"] = "Keep {Unknown} and {, fill {A}{A} and {B}",
        });
        l.AddTable("ChineseSimplified", new Dictionary<string, string>
        {
            ["StrTipNoEnoughMoney"] = "钱不够！",
            ["StrTaskMoney"] = "收取 {TaskRequestCount} 金钱",
            ["Unfinished"] = "",
        });
        return l;
    }

    /// <summary>
    /// An empty translation counts as missing: Unfinished finds nothing in English either, so the
    /// term comes back.
    /// </summary>
    [Theory]
    [InlineData("English", "StrTipNoEnoughMoney", "Not enough money!")]
    [InlineData("ChineseSimplified", "StrTipNoEnoughMoney", "钱不够！")]
    [InlineData("ChineseSimplified", "OnlyEnglish", "English only")]
    [InlineData("ChineseSimplified", "Unfinished", "Unfinished")]
    [InlineData("ChineseSimplified", "NoSuchTerm", "NoSuchTerm")]
    [InlineData("English", "", "")]
    public void TranslatesWithFallbackToEnglishThenToTheTerm(string language, string term, string expected)
    {
        var l = Make();
        Assert.True(l.SetLanguage(language));
        Assert.Equal(expected, l.Translate(term));
        // Works as the test for "found" because no text in the tables equals its own term.
        Assert.Equal(expected != term, l.TryTranslate(term, out _));
    }

    /// <summary>
    /// In Braces, both {A} marks are filled, giving xx, while marks without a value and the lone
    /// brace stay as written.
    /// </summary>
    [Theory]
    [InlineData("English", "StrTaskMoney", "Collect 500 money")]
    [InlineData("ChineseSimplified", "StrTaskMoney", "收取 500 金钱")]
    [InlineData("English", "Braces", "Keep {Unknown} and {, fill xx and {B}")]
    [InlineData("English", "NoSuchTerm", "NoSuchTerm")]
    public void FillsNamedParameters(string language, string term, string expected)
    {
        var l = Make();
        l.SetLanguage(language);
        Assert.Equal(expected, l.Translate(term, ("TaskRequestCount", "500"), ("A", "x")));
        // Same values in the other order and through the other overload: the order must not
        // matter.
        Assert.Equal(expected, l.Translate(term, new[] { new KeyValuePair<string, string>("A", "x"), new("TaskRequestCount", "500") }));
    }

    [Fact]
    public void AParameterValueIsNotItselfFilled()
    {
        // The value put in for {A} is not scanned again, so its {B} survives although B has a
        // value.
        Assert.Equal("a {B} b", Localizer.Fill("a {A} b", new[] { new KeyValuePair<string, string>("A", "{B}"), new("B", "no") }));
    }

    [Fact]
    public void ChangingLanguageRaisesTheEventOnlyOnAChangeAndRefusesUnknownLanguages()
    {
        var l = Make();
        var seen = new List<string>();
        l.languageChanged += seen.Add;

        l.SetLanguage("English");
        l.SetLanguage("ChineseSimplified");
        l.SetLanguage("ChineseSimplified");
        // An unknown language returns false but still switches to English, which is why seen ends
        // with "English".
        Assert.False(l.SetLanguage("Klingon"));
        Assert.Equal("English", l.CurrentLanguage);
        Assert.Equal("Not enough money!", l.Translate("StrTipNoEnoughMoney"));
        // The first SetLanguage("English") left no entry, since English was already current, nor
        // did the repeated Chinese one.
        Assert.Equal(new[] { "ChineseSimplified", "English" }, seen);
    }

    [Fact]
    public void TheWorldsLocalizerIsCurrent()
    {
        var world = new World();
        // Checked before Set, so that the match below comes from registering the localizer with
        // this world.
        Assert.Null(Localizer.Current);
        var l = Make();
        world.Services.Set(l);
        Assert.Same(l, Localizer.Current);
    }

    [Fact]
    public void ABrokenTableFileIsSkippedAndTheOthersLoad()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("English.json"), "{\"Him\":\"him\",\"Her\":\"her\"}");
        // The number in place of a text spoils the whole file: its valid "Him" is lost too, and
        // the language is not listed.
        File.WriteAllText(folder.File("ChineseSimplified.json"), "{\"Him\":\"他\",\"Her\":3}");
        // Starts with a byte order mark, which the loader must accept.
        File.WriteAllText(folder.File("ChineseTraditional.json"), "\uFEFF{\"Him\":\"他\"}");

        var l = Localizer.LoadFolder(folder.Path);
        Assert.Equal(new[] { "ChineseTraditional", "English" }, l.Languages.Order(StringComparer.Ordinal));
        Assert.False(l.SetLanguage("ChineseSimplified"));
        Assert.True(l.SetLanguage("ChineseTraditional"));
        Assert.Equal("他", l.Translate("Him"));
        // The Traditional table has no "Her", so this comes from the English file.
        Assert.Equal("her", l.Translate("Her"));
    }
}
