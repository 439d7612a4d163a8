using System.Text;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;

namespace Soakworks.Engine.Localization;

/// <summary>
/// Translates terms through one table per language (assets/localization/&lt;Language&gt;.json). A term missing
/// from the current language falls back to English, then to the term itself. Texts may hold named parameters
/// written <c>{Name}</c>; parameters not given stay as written. Lives in the world's services; UI texts read
/// <see cref="Current"/> and refresh on <see cref="languageChanged"/>.
/// </summary>
public sealed class Localizer
{
    public const string FallbackLanguage = "English";
    public const string FolderName = "localization";

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _current;
    private Dictionary<string, string>? _fallback;

    /// <summary>The language in use, by name ("English", "ChineseSimplified", …).</summary>
    public string CurrentLanguage { get; private set; } = FallbackLanguage;

    /// <summary>Raised with the new language's name after it changed.</summary>
    public event Action<string>? languageChanged;

    /// <summary>The localizer of the current world, or null when none is registered.</summary>
    public static Localizer? Current => World.Current?.Services.TryGet<Localizer>();

    public IReadOnlyCollection<string> Languages => _tables.Keys;

    /// <summary>
    /// Loads every <c>*.json</c> table of <paramref name="folder"/>. A broken file is reported (file, place,
    /// fault) and skipped; the other languages load as before.
    /// </summary>
    public static Localizer LoadFolder(string folder)
    {
        var localizer = new Localizer();
        if (!Directory.Exists(folder))
        {
            Log.Warning($"No localization folder at {folder}; every term shows as itself.");
            return localizer;
        }
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Localization table {file} cannot be read ({ex.Message}); it is skipped.");
                continue;
            }
            if (RecordStore.TryParse(text, LocalizationJson.Default.DictionaryStringString, out var terms, out var error))
                localizer.AddTable(Path.GetFileNameWithoutExtension(file), terms);
            else
                Log.Warning($"Localization table {file}: {error}; it is skipped.");
        }
        if (!localizer._tables.ContainsKey(FallbackLanguage))
            Log.Warning($"Localization folder {folder} has no {FallbackLanguage} table; missing terms show as themselves.");
        return localizer;
    }

    /// <summary>Adds or replaces the table of <paramref name="language"/>.</summary>
    public void AddTable(string language, IReadOnlyDictionary<string, string> terms)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentNullException.ThrowIfNull(terms);
        var table = new Dictionary<string, string>(terms.Count, StringComparer.Ordinal);
        foreach (var (term, text) in terms)
        {
            // An empty translation is an unfinished one: fall back rather than show nothing.
            if (!string.IsNullOrEmpty(text)) table[term] = text;
        }
        _tables[language] = table;
        if (language == FallbackLanguage) _fallback = table;
        if (language == CurrentLanguage) _current = table;
    }

    public bool HasLanguage(string language) => _tables.ContainsKey(language);

    /// <summary>
    /// Makes <paramref name="language"/> current. A language without a table is refused with a warning and
    /// English is used instead; returns whether the asked language is now current.
    /// </summary>
    public bool SetLanguage(string language)
    {
        ArgumentNullException.ThrowIfNull(language);
        bool known = _tables.ContainsKey(language);
        if (!known)
        {
            Log.Warning($"There is no '{language}' localization table; {FallbackLanguage} is used.");
            language = FallbackLanguage;
        }
        _current = _tables.GetValueOrDefault(language);
        if (language != CurrentLanguage)
        {
            CurrentLanguage = language;
            languageChanged?.Invoke(language);
        }
        return known;
    }

    /// <summary>The text of <paramref name="term"/> in the current language, else English; false when neither has it.</summary>
    public bool TryTranslate(string term, out string text)
    {
        ArgumentNullException.ThrowIfNull(term);
        if (_current != null && _current.TryGetValue(term, out text!)) return true;
        if (_fallback != null && _fallback.TryGetValue(term, out text!)) return true;
        text = term;
        return false;
    }

    /// <summary>The text of <paramref name="term"/>: current language, else English, else the term itself.</summary>
    public string Translate(string term)
    {
        TryTranslate(term, out var text);
        return text;
    }

    /// <summary>As <see cref="Translate(string)"/>, with each <c>{Name}</c> replaced by the parameter of that name.</summary>
    public string Translate(string term, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        var text = Translate(term);
        return parameters == null || parameters.Count == 0 ? text : Fill(text, parameters);
    }

    public string Translate(string term, params (string name, string value)[] parameters)
    {
        var text = Translate(term);
        if (parameters.Length == 0) return text;
        var list = new KeyValuePair<string, string>[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) list[i] = new(parameters[i].name, parameters[i].value);
        return Fill(text, list);
    }

    /// <summary>Replaces every <c>{Name}</c> whose name is among <paramref name="parameters"/>.</summary>
    public static string Fill(string text, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(parameters);
        int open = text.IndexOf('{', StringComparison.Ordinal);
        if (open < 0) return text;

        var sb = new StringBuilder(text.Length + 16);
        int copied = 0;
        while (open >= 0)
        {
            int close = text.IndexOf('}', open + 1);
            if (close < 0) break;
            var name = text.AsSpan(open + 1, close - open - 1);
            var value = Find(parameters, name);
            if (value != null)
            {
                sb.Append(text, copied, open - copied).Append(value);
                copied = close + 1;
                open = text.IndexOf('{', copied);
            }
            else
            {
                open = text.IndexOf('{', open + 1);
            }
        }
        sb.Append(text, copied, text.Length - copied);
        return sb.ToString();
    }

    private static string? Find(IReadOnlyList<KeyValuePair<string, string>> parameters, ReadOnlySpan<char> name)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            if (name.SequenceEqual(parameters[i].Key)) return parameters[i].Value ?? "";
        }
        return null;
    }
}
