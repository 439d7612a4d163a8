/*
 * Checks which language the game starts in. A text stored under the global language key wins;
 * without one, the device's language decides, and any Chinese locale starts in simplified script
 * while other languages start in English. An explicit ChineseTraditional is kept as it is.
 */
using Soakworks.Engine.Localization;
using Soakworks.Engine.Storage;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Shell;

public sealed class StartupLanguageTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_SG", "ChineseSimplified")]
    [InlineData("zh", "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", "ChineseSimplified")]
    [InlineData("zh_HK", "ChineseSimplified")]
    [InlineData("zh-Hant", "ChineseSimplified")]
    [InlineData("fr_FR", "English")]
    [InlineData("ja_JP", "English")]
    [InlineData("en_US", "English")]
    [InlineData("xx_YY", "English")]
    [InlineData("ChineseTraditional", "ChineseTraditional")]
    public void TheDeviceLanguageChoosesChineseOrEnglish_ChineseOfAnyScriptStartsSimplified(string locale, string expected)
    {
        // A bare system-language name stands for itself; a locale goes through the device's display name.
        var display = locale.Contains('_') || locale.Contains('-') || locale.Length <= 3 ? DeviceLanguage.DisplayNameOfLocale(locale)! : locale;
        Assert.Equal(expected, StartupLanguage.FromDevice(display));
        // With an empty store, Choose must give the same answer as the device rule alone.
        Assert.Equal(expected, StartupLanguage.Choose(new MemoryKeyValueStore(), display));
    }

    [Fact]
    public void AStoredChoiceWinsOverTheDevice()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SaveKeys.Global.Language, "ChineseTraditional");
        // The device says French, which would give English, so the result can come only from the
        // store.
        Assert.Equal("ChineseTraditional", StartupLanguage.Choose(store, "French"));

        // An empty or non-text value is no choice.
        store.SetString(SaveKeys.Global.Language, "");
        Assert.Equal("ChineseSimplified", StartupLanguage.Choose(store, "Chinese (Simplified)"));
        // A number replaces the text under the same key, and the device decides again.
        store.SetInt(SaveKeys.Global.Language, 14);
        Assert.Equal("English", StartupLanguage.Choose(store, "French"));
        // The language belongs to the whole game, so it must not appear under a map's prefix.
        Assert.False(store.HasKey("Scene1/Language"));
    }
}
