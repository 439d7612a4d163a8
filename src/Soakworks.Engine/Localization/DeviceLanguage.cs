using System.Globalization;

namespace Soakworks.Engine.Localization;

/// <summary>
/// The device's language as its English display name ("English", "French", "Chinese (Simplified)",
/// "Chinese (Traditional)"), from LC_ALL, LC_MESSAGES or LANG (the POSIX order), else the OS UI culture; and the
/// engine's system-language name of such a display name ("ChineseSimplified", "French").
/// </summary>
public static class DeviceLanguage
{
    public const string Simplified = "Chinese (Simplified)";
    public const string Traditional = "Chinese (Traditional)";

    /// <summary>The display name of the device's language.</summary>
    /// <param name="environment">Reads an environment variable (tests pass their own).</param>
    /// <param name="uiCulture">The OS locale when no variable names one (default: the current UI culture).</param>
    public static string DisplayName(Func<string, string?>? environment = null, CultureInfo? uiCulture = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // "C" and "POSIX" name no language, so the later variables and the OS are not asked either.
            return DisplayNameOfLocale(value) ?? "English";
        }
        var culture = uiCulture ?? CultureInfo.CurrentUICulture;
        return culture.Name.Length == 0 ? "English" : DisplayNameOfLocale(culture.Name) ?? "English";
    }

    /// <summary>
    /// "zh_TW.UTF-8" → "Chinese (Traditional)", "fr_FR" → "French", "en-US" → "English"; null for "C"/"POSIX" or
    /// an empty name. A language the culture data does not know yields its code.
    /// </summary>
    public static string? DisplayNameOfLocale(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var s = locale.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s is "C" or "POSIX") return null;

        var parts = s.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        if (language.Length == 0) return null;
        if (language == "zh") return ChineseName(parts);

        try
        {
            var culture = CultureInfo.GetCultureInfo(language);
            var name = culture.IsNeutralCulture ? culture.EnglishName : culture.Parent.EnglishName;
            return string.IsNullOrEmpty(name) || culture.Name.Length == 0 ? language : name;
        }
        catch (CultureNotFoundException)
        {
            return language;
        }
    }

    private static string ChineseName(string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANS":
                case "CN":
                case "SG":
                case "MY":
                    return Simplified;
                case "HANT":
                case "TW":
                case "HK":
                case "MO":
                    return Traditional;
            }
        }
        return "Chinese";
    }

    /// <summary>
    /// The engine's system-language name of a display name: "Chinese (Simplified)" → "ChineseSimplified",
    /// "Chinese (Traditional)" → "ChineseTraditional", "Chinese" → "Chinese", "French" → "French".
    /// </summary>
    public static string SystemLanguageOf(string displayName)
    {
        ArgumentNullException.ThrowIfNull(displayName);
        var name = displayName.Trim();
        if (name == Simplified) return "ChineseSimplified";
        if (name == Traditional) return "ChineseTraditional";
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        if (paren >= 0) name = name[..paren];
        return name.Replace(" ", "", StringComparison.Ordinal);
    }
}
