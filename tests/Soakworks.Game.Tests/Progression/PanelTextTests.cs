/*
 * Builds the quest, task and sign-in panels in one rig per language and scans their Text
 * components, inactive ones included, for terms left untranslated.
 */
using Soakworks.Engine.UI;
using Soakworks.Game.Progression.Quests;
using Soakworks.Game.Progression.SignIn;
using TaskManager = Soakworks.Game.Progression.Tasks.Task;

namespace Soakworks.Game.Tests.Progression;

public sealed class PanelTextTests
{
    // Every label of the three panels, built closed and opened later, shows a translation in each language:
    // none shows a bare term.
    [Theory]
    [InlineData("English")]
    [InlineData("ChineseSimplified")]
    [InlineData("ChineseTraditional")]
    public void EveryLabelIsTranslated(string language)
    {
        using var rig = new ProgressionRig(language: language);
        var roots = new Engine.Core.Component[] { MainQuests.Instance!, TaskManager.Instance!, SignIn.Instance! };
        var bare = roots
            .SelectMany(r => r.gameObject.GetComponentsInChildren<Text>(includeInactive: true))
            .Where(t => System.Text.RegularExpressions.Regex.IsMatch(t.text, @"^Str[A-Z]\w*$"))
            .Select(t => t.gameObject.name + ": " + t.text)
            .ToList();
        Assert.Empty(bare);
        // An empty scan would also pass the check above, so this proves that the quests root
        // really holds a localized label, looked up by a known term.
        Assert.Contains(roots[0].gameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true), l => l.term == "StrQuestsGo");
    }
}
