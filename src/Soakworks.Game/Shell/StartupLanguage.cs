using Soakworks.Engine.Storage;
using Soakworks.Game.Saves;

namespace Soakworks.Game.Shell;

/// <summary>
/// The language a start begins in: the player's stored choice, else the device language, of which only Chinese
/// is offered besides English. Nothing is stored, so the device is asked again at every start until the player
/// picks a language.
/// </summary>
public static class StartupLanguage
{
    public const string English = "English";
    public const string ChineseSimplified = "ChineseSimplified";
    public const string ChineseTraditional = "ChineseTraditional";

    public static string Choose(IKeyValueStore store, string deviceDisplayName)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.KindOf(SaveKeys.Global.Language) == StoreValueKind.Text)
        {
            var stored = store.GetString(SaveKeys.Global.Language);
            if (stored.Length > 0) return stored;
        }
        return FromDevice(deviceDisplayName);
    }

    /// <summary>
    /// Matches the device locale's language name ("Chinese", "French"; a script or region in brackets is not part
    /// of the language's name) against the system-language names: "Chinese" and "ChineseSimplified" give
    /// ChineseSimplified, "ChineseTraditional" gives ChineseTraditional, anything else English. So a Chinese device
    /// of either script starts in simplified Chinese until the player picks a language.
    /// </summary>
    public static string FromDevice(string deviceDisplayName)
    {
        var name = (deviceDisplayName ?? "").Trim();
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        if (paren >= 0) name = name[..paren];
        return name.Replace(" ", "", StringComparison.Ordinal) switch
        {
            "Chinese" or ChineseSimplified => ChineseSimplified,
            ChineseTraditional => ChineseTraditional,
            _ => English,
        };
    }
}
