/*
 * Checks the shipped translations from two sides. GameTerms lists by hand the terms that code puts
 * together from a prefix and a suffix, and those are looked up through Localizer in each language
 * and compared with English. TermsUsed scans the game's source and the map files for terms written
 * out in full, and those are looked up directly in each language's JSON file. A new joined term
 * must therefore be added to the arrays here, while a whole literal is picked up by the scan.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Soakworks.Engine.Assets;
using Soakworks.Engine.Localization;
using Soakworks.Game.Hud;

namespace Soakworks.Game.Tests.Localization;

/// <summary>The shipped term tables cover every term the game sets, in every language, with the same parameters.</summary>
public sealed partial class TermTableTests
{
    /// <summary>
    /// Suffixes for "StrMainQuests". The ending matters: a name ending in "Area" is expected to
    /// have no count in its text.
    /// </summary>
    private static readonly string[] QuestKinds =
    {
        "FootBathBucket", "BathingArea", "ShowerRoomMale", "ShowerRoomFemale", "Hire", "BarArea", "KaraokeMachine",
        "MassageArea", "MassageRoomMale", "MassageRoomFemale", "SaunaArea", "ArcadeArea", "ArcadeMachine",
        "CinemaArea", "PrivateCinema", "BuffetArea",
    };

    /// <summary>
    /// Suffixes for "StrTask"; each resulting text must contain {TaskRequestCount}.
    /// </summary>
    private static readonly string[] TaskKinds = { "Money", "Video", "Customer", "Prop", "Gashapon" };
    private static readonly string[] PropKinds = { "FourleafClover", "RunningShoes", "VacuumCleaner", "DiscountCoupon", "CannedSpinach", "Safe" };
    private static readonly string[] TipKinds = { "NoEnoughMoney", "SignedIn", "HirePrevious", "NoYet", "PreviousQuests", "LoadingAD", "Owned", "WaitUpdate" };

    // The lost-item templates must be named after one of these so their display name translates.
    private static readonly string[] LostItems = { "Wallet", "Phone", "Watch", "Key", "Glasses", "Ring" };

    /// <summary>
    /// Steps are listed one by one because the numbering has gaps: the FindItem dialog goes from 2
    /// to 4, so "StrSceneEventFindItem3" is not required.
    /// </summary>
    private static readonly (string prefix, int[] steps)[] Dialogs =
    {
        ("StrSceneEventFindItem", new[] { 0, 1, 2, 4, 6 }),
        ("StrSceneEventFindCustomer", new[] { 0, 1, 2, 4, 5, 7, 8 }),
        ("StrSceneEventBarSoberUp", new[] { 0, 1 }),
        ("StrSceneEventShowerRoomRepair", new[] { 0, 1 }),
        ("StrSceneEventPrivateCinemaRepair", new[] { 0, 1 }),
    };

    /// <summary>Every term the code sets, with the parameter its text must carry (or null).</summary>
    public static IEnumerable<(string term, string? parameter)> GameTerms()
    {
        foreach (var t in TipKinds) yield return ("StrTip" + t, null);
        foreach (var (prefix, steps) in Dialogs)
            foreach (var s in steps) yield return (prefix + s, null);
        yield return ("Him", null);
        yield return ("Her", null);
        foreach (var item in LostItems) yield return (item, null);
        // Covers "StrQuests0" to "StrQuests24"; a further numbered quest needs a higher limit
        // here.
        for (int i = 0; i < 25; i++) yield return ("StrQuests" + i, null);
        // "BarArea" gives "StrMainQuestsBarArea" with no parameter, while "Hire" gives
        // "StrMainQuestsHire", whose text must contain {QuestsRequestCount}.
        foreach (var q in QuestKinds) yield return ("StrMainQuests" + q, q.EndsWith("Area", StringComparison.Ordinal) ? null : "QuestsRequestCount");
        foreach (var t in TaskKinds) yield return ("StrTask" + t, "TaskRequestCount");
        foreach (var p in PropKinds)
        {
            yield return ("StrPropDescription" + p, null);
            yield return ("StrPropEffect" + p, null);
        }
        foreach (var v in new[] { "PickUp", "Wear", "Use", "Issue", "Eat", "Using", "StrSkinGetMethodGashapon" }) yield return (v, null);
    }

    private static Localizer Shipped()
    {
        var root = AssetLoader.FindAssetsRoot() ?? throw new InvalidOperationException("assets/ not found");
        return Localizer.LoadFolder(Path.Combine(root, Localizer.FolderName));
    }

    /// <summary>
    /// These names serve both as arguments to SetLanguage and as the file names of the tables, so
    /// they must match both.
    /// </summary>
    public static TheoryData<string> Languages => new() { "English", "ChineseSimplified", "ChineseTraditional" };

    [Theory, MemberData(nameof(Languages))]
    public void EveryGameTermIsTranslatedWithTheSameParametersAsEnglish(string language)
    {
        var l = Shipped();
        Assert.True(l.SetLanguage("English"));
        // The English texts are taken before the language is switched, because Translate answers
        // in the current language. ToDictionary throws on a repeated key, so GameTerms must not
        // yield a term twice.
        var english = GameTerms().ToDictionary(t => t.term, t => l.Translate(t.term));
        Assert.True(l.SetLanguage(language));

        var missing = new List<string>();
        var wrong = new List<string>();
        foreach (var (term, parameter) in GameTerms())
        {
            var own = l.Translate(term);
            // A text equal to the English one, or to the term's own name, counts as untranslated.
            // English is exempt since it would be compared with itself.
            if (language != "English" && (own == english[term] || own == term)) missing.Add(term);
            // Compared as sets, so a translation may reorder or repeat its placeholders but may
            // not drop, add or rename one.
            if (!Placeholders(own).SetEquals(Placeholders(english[term]))) wrong.Add($"{term}: '{own}'");
            // In the message the outer pairs of braces are escapes: the parameter TaskRequestCount
            // prints as {TaskRequestCount}.
            if (parameter != null && !own.Contains("{" + parameter + "}", StringComparison.Ordinal)) wrong.Add($"{term} lacks {{{parameter}}}");
        }
        Assert.Empty(missing);
        Assert.Empty(wrong);
    }

    [Fact]
    public void EnglishHasEveryTermOfItsOwn()
    {
        var l = Shipped();
        l.SetLanguage("English");
        // Looks up English by itself, because the comparison above does not test English for
        // missing terms.
        Assert.Empty(GameTerms().Where(t => !l.TryTranslate(t.term, out _)).Select(t => t.term));
    }

    [Fact]
    public void TheSearchDialogsNameTheItemAndThePronoun()
    {
        var l = Shipped();
        l.SetLanguage("English");
        // The item's name is itself a term, translated first and then filled into the sentence, so
        // this also pins how the two read together.
        Assert.Equal("Oh no, I've lost my wallet somewhere around here!",
            l.Translate("StrSceneEventFindItem0", ("ItemName", l.Translate("Wallet"))));
        l.SetLanguage("ChineseSimplified");
        Assert.Contains("她", l.Translate("StrSceneEventFindCustomer1", ("HimOrHer", l.Translate("Her"))), StringComparison.Ordinal);
        Assert.Equal("收取 500 金钱", l.Translate("StrTaskMoney", ("TaskRequestCount", "500")));
    }

    /// <summary>The repository's root (where Soakworks.sln lies), found from the test's own folder.</summary>
    private static string RepositoryRoot()
    {
        // Climbs one folder at a time; Parent is null above the drive's root, which ends the loop
        // and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Soakworks.sln"))) return d.FullName;
        throw new InvalidOperationException("Soakworks.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Every term the game's code and the map files name: a text's <c>term = "…"</c>, a <c>Translate("…")</c>, any
    /// literal that looks like a term ("Str" and a capital) unless it is a prefix joined to more (those are
    /// listed in <see cref="GameTerms"/>), the side bars' captions ("Str" + the button's name), and in map files
    /// every string under a key named "term" or ending in "Term".
    /// </summary>
    public static SortedSet<string> TermsUsed()
    {
        var root = RepositoryRoot();
        var terms = new SortedSet<string>(StringComparer.Ordinal);
        var sep = Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Soakworks.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output is left out. The separators on both sides make this match whole folder
            // names only, so a folder called "objects" is still scanned.
            if (file.Contains($"{sep}obj{sep}", StringComparison.Ordinal) || file.Contains($"{sep}bin{sep}", StringComparison.Ordinal)) continue;
            var code = File.ReadAllText(file);
            foreach (Match m in CodeTermPattern().Matches(code)) terms.Add(m.Groups[1].Value);
            foreach (Match m in TermLiteralPattern().Matches(code)) terms.Add(m.Groups[1].Value);
        }
        // These captions are joined from "Str" and a button's name, so neither pattern can find
        // them in the source; they are built here from the same button lists the screen prefab
        // exposes.
        foreach (var b in MainScreenPrefab.LeftBarButtons.Concat(MainScreenPrefab.RightBarButtons)) terms.Add("Str" + b.name);
        // Map files may hold comments and trailing commas, which the parser rejects by default.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "assets", "maps"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            MapTerms(doc.RootElement, null, terms);
        }
        return terms;
    }

    /// <summary>
    /// Walks the JSON tree, handing down the name under which a value sits. Array items inherit the
    /// array's name, so a "tipTerm" list of two strings adds both, while objects inside an array go
    /// by their own property names.
    /// </summary>
    private static void MapTerms(JsonElement e, string? key, SortedSet<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) MapTerms(p.Value, p.Name, into);
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray()) MapTerms(v, key, into);
                break;
            // "term" matches in any case, but the ending is case-sensitive: "tipTerm" counts and
            // "tipterm" does not. A string with no name above it is ignored.
            case JsonValueKind.String when key != null
                && (key.Equals("term", StringComparison.OrdinalIgnoreCase) || key.EndsWith("Term", StringComparison.Ordinal)):
                into.Add(e.GetString()!);
                break;
        }
    }

    [Theory, MemberData(nameof(Languages))]
    public void EveryTermTheCodeOrAMapNames_HasItsOwnEntryInEveryLanguage(string language)
    {
        var used = TermsUsed();
        // Three known terms must turn up first, so a scan that finds nothing cannot pass as a
        // complete translation.
        Assert.Contains("StrSetting", used);
        Assert.Contains("StrMapYouAreHere", used);
        Assert.Contains("StrSettingBtn", used);
        var path = Path.Combine(RepositoryRoot(), "assets", Localizer.FolderName, language + ".json");
        // Reads the language's file itself and not through Localizer, so no fallback can hide a
        // gap; a blank text counts as missing too.
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        var missing = used.Where(t => !table.TryGetValue(t, out var text) || string.IsNullOrWhiteSpace(text)).ToList();
        Assert.True(missing.Count == 0, $"{language} has no entry for: {string.Join(", ", missing)}");
    }

    /// <summary>
    /// Captures the literal in an assignment to term or at the start of a Translate call. The
    /// closing lookahead skips a literal followed by a plus sign, since that is only a prefix:
    /// "StrTip" + kind gives no match.
    /// </summary>
    [GeneratedRegex(@"(?:\bterm\s*=\s*|\bTranslate\(\s*)""([^""\\]+)""(?!\s*\+)")]
    private static partial Regex CodeTermPattern();

    /// <summary>
    /// Needs a capital right after "Str", so "StrSetting" matches and "String" does not; a literal
    /// followed by a plus sign is skipped here as well.
    /// </summary>
    [GeneratedRegex(@"""(Str[A-Z][A-Za-z0-9]*)""(?!\s*\+)")]
    private static partial Regex TermLiteralPattern();

    private static HashSet<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Letters only: {ItemName} is a placeholder, {0} is not.
    /// </summary>
    [GeneratedRegex(@"\{[A-Za-z]+\}")]
    private static partial Regex PlaceholderPattern();
}
