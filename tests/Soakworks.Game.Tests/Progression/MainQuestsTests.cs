/*
 * Checks the main quests from first start to last claim: which rows show, how progress is counted,
 * what a claim pays and saves, and how saved claim flags load. Start builds a ProgressionRig with
 * numbered foot baths and one area for sale, and the tests then work through MainQuests.Instance.
 * The key-value store carries claims from one rig to the next, so tests about saved progress fill
 * or reuse a store before calling Start.
 */
using System.Globalization;
using Soakworks.Engine.Storage;
using Soakworks.Game.Facilities;
using Soakworks.Game.Progression.Quests;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Progression;

public sealed class MainQuestsTests
{
    /// <summary>Foot baths numbered 1…: the first <paramref name="open"/> built from the start, the rest for sale;
    /// the "Baths" area for sale.</summary>
    private static ProgressionRig Start(MemoryKeyValueStore store, int footBaths = 7, int open = 0, int balance = 0)
    {
        // The raw string opens with two dollar signs, so single braces are plain JSON and double
        // braces insert values. With open at 2, baths 1 and 2 are DefaultBuild and bath 3 onwards
        // NeedBuild, placed 3 units apart.
        var objects = string.Join(",\n", Enumerable.Range(1, footBaths).Select(i =>
            $$"""{ "prefab": "FootBathBucket", "name": "FootBath{{i}}", "number": {{i}}, "price": 10, "unlockType": "{{(i <= open ? "DefaultBuild" : "NeedBuild")}}", "position": [{{i * 3}}, 0, 0] }"""));
        return new ProgressionRig(store, objects: objects,
            areas: """{ "prefab": "Area", "name": "Baths", "areaType": "Floor", "number": 1, "price": 50, "position": [0, 0, 20], "size": [10, 0, 8] }""",
            features: """{ "prefab": "MainQuests", "bathingAreas": ["Baths"] }""", balance: balance);
    }

    /// <summary>
    /// Keeps the grid's order, so comparisons with it check the order of the rows as well as which
    /// quests show.
    /// </summary>
    private static int[] Shown(MainQuests q) => q.MainQuestsGridList.Where(r => r.isShow).Select(r => r.questsNum).ToArray();

    [Fact]
    public void TheFirstStart_ShowsQuestsZeroToTwo_CountingWhatIsOpenNow()
    {
        using var rig = Start(new MemoryKeyValueStore(), footBaths: 7, open: 7);
        var quests = MainQuests.Instance!;
        Assert.Equal(new[] { 0, 1, 2 }, Shown(quests));
        var top = quests.MainQuestsGridList[0];
        // Seven open, five asked: the row shows 5/5 and the claim button; the marker shows for the top row.
        Assert.Equal("5/5", top.processText!.text);
        Assert.True(top.acquireBtn!.gameObject.activeSelf);
        Assert.False(top.goBtn!.gameObject.activeSelf);
        Assert.True(quests.tipImg!.activeSelf);
        Assert.Equal("0/1", quests.MainQuestsGridList[1].processText!.text);
    }

    // A facility that opened but waits for its first supplies counts; one whose object is inactive does not.
    [Fact]
    public void Progress_CountsOpenFacilitiesWhoseObjectIsActive()
    {
        using var rig = Start(new MemoryKeyValueStore(), footBaths: 5, open: 5);
        var quests = MainQuests.Instance!;
        var baths = quests.footBathBuckets;
        Assert.Equal(5, baths.Length);
        // Of five open baths, the one set to Wait still counts and the deactivated one drops out,
        // which leaves 4.
        baths[0].facilityData.facilityState = AreaState.Wait;
        baths[1].gameObject.SetActive(false);
        Assert.Equal(4, quests.GetQuestsProcess(QuestsType.FootBathBucket));
    }

    [Fact]
    public void OpeningWhatAQuestCounts_RefreshesTheRows_AndOnlyTheTopRowActs()
    {
        using var rig = Start(new MemoryKeyValueStore(), footBaths: 5, open: 4, balance: 1000);
        var quests = MainQuests.Instance!;
        Assert.False(quests.tipImg!.activeSelf);
        // Index 4 is the fifth bath, the only one still for sale, so opening it takes the top
        // quest from 4 to the 5 it asks for.
        quests.footBathBuckets[4].Unlock();
        Assert.Equal("5/5", quests.MainQuestsGridList[0].processText!.text);
        Assert.True(quests.tipImg.activeSelf);

        // The second row's buttons only show the tip.
        int before = rig.wallet.moneyCount;
        quests.MainQuestsGridList[1].AcquireBtnOnclick();
        quests.MainQuestsGridList[1].GoBtnOnclick();
        Assert.Equal(before, rig.wallet.moneyCount);
        Assert.Equal(new[] { 0, 1, 2 }, Shown(quests));

        // Two presses in a row must pay once: the balance rises by 25, not 50, and the rows move
        // on by a single quest.
        quests.MainQuestsGridList[0].AcquireBtnOnclick();
        quests.MainQuestsGridList[0].AcquireBtnOnclick();
        Assert.Equal(before + 25, rig.wallet.moneyCount);
        Assert.Equal(new[] { 1, 2, 3 }, Shown(quests));
        // The first 17 characters are exactly "[true,false,false", enough to show that only quest
        // 0 among the first three was saved as claimed, whatever the length of the list.
        Assert.Equal("[true,false,false", rig.store.GetString("Scene1/Scene1questAcquireStateList")[..17]);
    }

    /// <summary>
    /// The rows fit 25 * (quest / 10 + 1) in whole-number division: quest 9 gives 25, quest 10
    /// gives 50 and quest 24 gives 75. Both sides of each step are covered.
    /// </summary>
    [Theory]
    [InlineData(0, 25)]
    [InlineData(9, 25)]
    [InlineData(10, 50)]
    [InlineData(19, 50)]
    [InlineData(20, 75)]
    [InlineData(24, 75)]
    public void RewardsGrowEveryTenQuests(int quest, int reward) => Assert.Equal(reward, MainQuests.CalcultateReward(quest));

    [Fact]
    public void TheLastClaim_RemovesTheQuestsForGood()
    {
        var store = new MemoryKeyValueStore();
        // Twenty-four claimed flags and one open one leave only quest 24, the last, to show.
        var flags = Enumerable.Repeat("true", 24).Append("false");
        store.SetString("Scene1/Scene1questAcquireStateList", "[" + string.Join(",", flags) + "]");
        // This rig is disposed before the next one starts, so only the store links the two runs.
        using (var rig = Start(store, balance: 10))
        {
            var quests = MainQuests.Instance!;
            Assert.Equal(new[] { 24 }, Shown(quests));
            quests.MainQuestsBtnOnclick();
            Assert.Equal(UIPanel.MainQuests, MainManager.curUIPanel);
            int before = rig.wallet.moneyCount;
            // The local variable is still needed after this call, because the last claim clears
            // MainQuests.Instance while the button's parent has yet to be checked.
            quests.GetReward(24);
            Assert.Equal(before + 75, rig.wallet.moneyCount);
            Assert.Null(MainQuests.Instance);
            Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
            Assert.False(quests.questsBtn!.transform.parent!.gameObject.activeSelf);
        }
        using var again = Start(store);
        Assert.Null(MainQuests.Instance);
    }

    // Saved lists of another length or kind load by the rules: shorter ones gain open quests, longer ones stay,
    // and anything that is no list of true/false is kept aside while every quest starts open.
    [Theory]
    [InlineData("[true,true]", 2, 25, false)]
    [InlineData("[true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,false,false,true]", 24, 27, false)]
    [InlineData("[1,0,1]", 0, 25, true)]
    [InlineData("{\"a\":true}", 0, 25, true)]
    [InlineData("not json", 0, 25, true)]
    public void ASavedListOfAnotherShape_LoadsByTheRules(string saved, int firstOpen, int length, bool backup)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("Scene1/Scene1questAcquireStateList", saved);
        using var rig = Start(store);
        var quests = MainQuests.Instance!;
        // For example, two saved flags grow to 25 with quest 2 the first open, while 27 flags stay
        // 27 and quest 24 is the first false one. A list of numbers is valid JSON but not
        // true/false, so it starts again at quest 0 and leaves a backup.
        Assert.Equal(firstOpen, Shown(quests)[0]);
        Assert.Equal(length, quests.questAcquireStateList.Count);
        Assert.Equal(backup, store.HasKey("Scene1/Scene1questAcquireStateList" + RecordStore.BackupSuffix));
    }

    [Fact]
    public void Go_ShowsTheFirstLockedTarget_ForASecond()
    {
        using var rig = Start(new MemoryKeyValueStore(), footBaths: 7, open: 2);
        var quests = MainQuests.Instance!;
        quests.MainQuestsBtnOnclick();
        quests.MainQuestsGridList[0].GoBtnOnclick();
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        Assert.True(quests.questsCamera!.activeSelf);
        // Two baths are open, so index 2 is the first locked one and the camera's expected target.
        var third = quests.footBathBuckets[2];
        // The camera is measured from the unlock model where there is one, otherwise from the bath
        // itself; its X must be 10 greater, to three decimals.
        var ring = (third.unlockModel ?? third.gameObject).transform.position;
        Assert.Equal(ring.X + 10f, quests.questsCamera.transform.position.X, 3);
        rig.test.Step(1.1);
        Assert.False(quests.questsCamera.activeSelf);
    }
}
