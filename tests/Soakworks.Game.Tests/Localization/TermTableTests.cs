using System.Text.RegularExpressions;
using Soakworks.Engine.Assets;
using Soakworks.Engine.Localization;

namespace Soakworks.Game.Tests.Localization;

/// <summary>The shipped term tables cover every term the game sets, in every language, with the same parameters.</summary>
public sealed partial class TermTableTests
{
    private static readonly string[] QuestKinds =
    {
        "FootBathBucket", "BathingArea", "ShowerRoomMale", "ShowerRoomFemale", "Hire", "BarArea", "KaraokeMachine",
        "MassageArea", "MassageRoomMale", "MassageRoomFemale", "SaunaArea", "ArcadeArea", "ArcadeMachine",
        "CinemaArea", "PrivateCinema", "BuffetArea",
    };

    private static readonly string[] TaskKinds = { "Money", "Video", "Customer", "Prop", "Gashapon" };
    private static readonly string[] PropKinds = { "FourleafClover", "RunningShoes", "VacuumCleaner", "DiscountCoupon", "CannedSpinach", "Safe" };
    private static readonly string[] TipKinds = { "NoEnoughMoney", "SignedIn", "HirePrevious", "NoYet", "PreviousQuests", "LoadingAD", "Owned", "WaitUpdate" };

    // The lost-item templates must be named after one of these so their display name translates.
    private static readonly string[] LostItems = { "Wallet", "Phone", "Watch", "Key", "Glasses", "Ring" };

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
        for (int i = 0; i < 25; i++) yield return ("StrQuests" + i, null);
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

    public static TheoryData<string> Languages => new() { "English", "ChineseSimplified", "ChineseTraditional" };

    [Theory, MemberData(nameof(Languages))]
    public void EveryGameTermIsTranslatedWithTheSameParametersAsEnglish(string language)
    {
        var l = Shipped();
        Assert.True(l.SetLanguage("English"));
        var english = GameTerms().ToDictionary(t => t.term, t => l.Translate(t.term));
        Assert.True(l.SetLanguage(language));

        var missing = new List<string>();
        var wrong = new List<string>();
        foreach (var (term, parameter) in GameTerms())
        {
            var own = l.Translate(term);
            if (language != "English" && (own == english[term] || own == term)) missing.Add(term);
            if (!Placeholders(own).SetEquals(Placeholders(english[term]))) wrong.Add($"{term}: '{own}'");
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
        Assert.Empty(GameTerms().Where(t => !l.TryTranslate(t.term, out _)).Select(t => t.term));
    }

    [Fact]
    public void TheSearchDialogsNameTheItemAndThePronoun()
    {
        var l = Shipped();
        l.SetLanguage("English");
        Assert.Equal("Oh no, I've lost my wallet somewhere around here!",
            l.Translate("StrSceneEventFindItem0", ("ItemName", l.Translate("Wallet"))));
        l.SetLanguage("ChineseSimplified");
        Assert.Contains("她", l.Translate("StrSceneEventFindCustomer1", ("HimOrHer", l.Translate("Her"))), StringComparison.Ordinal);
        Assert.Equal("收取 500 金钱", l.Translate("StrTaskMoney", ("TaskRequestCount", "500")));
    }

    private static HashSet<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).ToHashSet(StringComparer.Ordinal);

    [GeneratedRegex(@"\{[A-Za-z]+\}")]
    private static partial Regex PlaceholderPattern();
}
