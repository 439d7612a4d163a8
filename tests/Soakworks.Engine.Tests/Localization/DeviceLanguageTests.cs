/*
 * Pins down how a POSIX locale or the system culture becomes an English language name, and how
 * that display name becomes the system language name. The environment is passed in as a function,
 * so no test touches the real variables.
 */
using System.Globalization;
using Soakworks.Engine.Localization;

namespace Soakworks.Engine.Tests.Localization;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// A script tag outranks the region: zh_Hans_HK is Simplified although zh_HK is Traditional.
    /// Bare zh stays plain Chinese, and encoding or modifier suffixes are ignored. C, POSIX and an
    /// empty locale name no language and give null.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "Chinese (Simplified)")]
    [InlineData("zh_SG", "Chinese (Simplified)")]
    [InlineData("zh-Hans", "Chinese (Simplified)")]
    [InlineData("zh_Hans_HK", "Chinese (Simplified)")]
    [InlineData("zh_TW.Big5", "Chinese (Traditional)")]
    [InlineData("zh_HK", "Chinese (Traditional)")]
    [InlineData("zh_MO", "Chinese (Traditional)")]
    [InlineData("zh-Hant-TW", "Chinese (Traditional)")]
    [InlineData("zh", "Chinese")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("en_GB@euro", "English")]
    [InlineData("fr_FR", "French")]
    [InlineData("ja_JP.eucJP", "Japanese")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    public void NamesALocalesLanguageInEnglish(string locale, string? expected) =>
        Assert.Equal(expected, DeviceLanguage.DisplayNameOfLocale(locale));

    /// <summary>
    /// An empty variable counts as unset, so the search goes on to de_DE. "C" does count as set: it
    /// ends the search with English, even with zh_CN in the later variables. Only when all three
    /// are unset does the ja-JP culture decide.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", "fr_FR", "en_US", "Chinese (Traditional)")]
    [InlineData(null, "zh_CN.UTF-8", "en_US", "Chinese (Simplified)")]
    [InlineData(null, null, "fr_FR.UTF-8", "French")]
    [InlineData("", "", "de_DE", "German")]
    [InlineData("C", "zh_CN", "zh_CN", "English")]
    [InlineData(null, null, null, "Japanese")]
    public void ReadsLcAllThenLcMessagesThenLangThenTheOs(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLanguage.DisplayName(k => env.GetValueOrDefault(k), CultureInfo.GetCultureInfo("ja-JP")));
    }

    [Fact]
    public void AnOsWithoutALocaleIsEnglish() =>
        Assert.Equal("English", DeviceLanguage.DisplayName(_ => null, CultureInfo.InvariantCulture));

    /// <summary>
    /// The part in brackets is kept for Chinese but dropped for Serbian, and spaces are removed.
    /// </summary>
    [Theory]
    [InlineData("Chinese (Simplified)", "ChineseSimplified")]
    [InlineData("Chinese (Traditional)", "ChineseTraditional")]
    [InlineData("Chinese", "Chinese")]
    [InlineData("English", "English")]
    [InlineData("Norwegian Bokmål", "NorwegianBokmål")]
    [InlineData("Serbian (Latin)", "Serbian")]
    public void GivesTheSystemLanguageName(string display, string expected) =>
        Assert.Equal(expected, DeviceLanguage.SystemLanguageOf(display));
}
