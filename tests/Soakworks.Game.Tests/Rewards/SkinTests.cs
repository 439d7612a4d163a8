/*
 * Drives the skin shop through its button handlers and checks what the player sees, what is owned
 * and what reaches the store. Each test builds a RewardsRig, which seeds the store and the balance
 * before the map loads, so saved text and money have to go in through its constructor. A shop test
 * first selects a skin with UpdateSelectSkin, since the buy, ad and wear handlers act on the
 * current selection. Ownership is then read through Skin.IsSkinUnlock and the saved form through
 * the raw record text.
 */
using Soakworks.Engine.Storage;
using Soakworks.Game.Economy;
using Soakworks.Game.Rewards.Skins;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Rewards;

public sealed class SkinTests
{
    /// <summary>
    /// Returns the raw JSON rather than the parsed skinData, so tests can check names, order and
    /// unknown entries that parsing might hide.
    /// </summary>
    private static string Saved(RewardsRig rig) => rig.facilities.store.GetString(SaveKeys.Global.skinData);

    [Theory]
    [InlineData(SkinID.Boxer, 1000)]
    [InlineData(SkinID.Cowboy, 2000)]
    public void BuyingWithExactlyThePrice_LeavesZero_AndKeepsTheWornSkin(SkinID id, int price)
    {
        // The balance equals the price, the lowest amount that can buy: 1000 - 1000 leaves 0.
        using var rig = new RewardsRig(money: price);
        rig.skin.UpdateSelectSkin(id);
        Assert.True(rig.skin.buyBtn!.activeSelf);
        Assert.Equal(CommonUnit.IntegerFormat(price), rig.skin.buyPriceText!.text);

        rig.skin.BuyBtnOnlick();

        Assert.Equal(0, AssetManager.Instance!.showMoneyCount);
        Assert.Equal(0, AssetManager.Instance.moneyCount);
        Assert.True(Skin.IsSkinUnlock(id));
        // Buying only unlocks. Wearing is a separate step through the use button, which now
        // replaces the buy button.
        Assert.Equal(SkinID.Default, rig.skin.skinData.worn);
        Assert.True(rig.skin.useBtn!.activeSelf);
        Assert.Contains($"\"{id}\":true", Saved(rig));
        // The worn skin is stored as a number and the owned skins by enum name. Renaming a SkinID
        // member or renumbering Default would therefore stop matching existing saves.
        Assert.StartsWith("{\"usingSkinID\":0,\"unlockStateDic\":{", Saved(rig));
    }

    [Fact]
    public void BuyingWithTooLittle_ChangesNothing()
    {
        // One short of Boxer's price of 1000, so the purchase must be refused whole: no money
        // taken and no unlock.
        using var rig = new RewardsRig(money: 999);
        rig.skin.UpdateSelectSkin(SkinID.Boxer);
        rig.skin.BuyBtnOnlick();
        Assert.Equal(999, AssetManager.Instance!.showMoneyCount);
        Assert.False(Skin.IsSkinUnlock(SkinID.Boxer));
    }

    [Fact]
    public void AnAdSkin_IsNeverSoldForItsListedPrice_OnlyUnlockedByTheAd()
    {
        using var rig = new RewardsRig(money: 5000);
        rig.skin.UpdateSelectSkin(SkinID.Bunny);
        Assert.True(rig.skin.ADUnlockBtns!.activeSelf);
        Assert.False(rig.skin.buyBtn!.activeSelf);

        // The handler is called although its button is hidden, because it must itself refuse a
        // skin that is not for sale. With 5000 in hand, lack of money cannot be the reason.
        rig.skin.BuyBtnOnlick();
        Assert.Equal(5000, AssetManager.Instance!.showMoneyCount);
        Assert.False(Skin.IsSkinUnlock(SkinID.Bunny));

        rig.skin.ADUnlockBtnOnclick();   // advertisements off: granted at once, for the skin asked for
        Assert.True(Skin.IsSkinUnlock(SkinID.Bunny));
        Assert.False(Skin.IsSkinUnlock(SkinID.StrawHat));
        Assert.Equal(5000, AssetManager.Instance.showMoneyCount);
    }

    [Fact]
    public void ACapsuleSkin_ShowsTheNote_AndNoPriceOrButton()
    {
        using var rig = new RewardsRig(money: 5000);
        rig.skin.UpdateSelectSkin(SkinID.Demon);
        Assert.True(rig.skin.getText!.gameObject.activeSelf);
        Assert.Equal("StrSkinGetMethodGashapon", rig.skin.getText.term);
        Assert.False(rig.skin.buyBtn!.activeSelf);
        Assert.False(rig.skin.ADUnlockBtns!.activeSelf);
        Assert.False(rig.skin.useBtn!.activeSelf);
        // The sequence comparison fixes the order of the pool as well as its content.
        Assert.Equal([SkinID.Demon, SkinID.Angel], rig.skin.gashaponSkinPool);
    }

    [Theory]
    [InlineData(0, -1, 10)]
    [InlineData(10, 1, 0)]
    [InlineData(4, 1, 5)]
    public void LeftAndRight_WrapAround(int from, int step, int expected)
    {
        using var rig = new RewardsRig();
        rig.skin.UpdateSelectSkin(from);
        // Only the sign of step picks the button. The indices run from 0 to 10, so left from 0
        // gives 10 and right from 10 gives 0, while 4 to 5 is the plain case.
        if (step < 0) rig.skin.LeftBtnOnclick();
        else rig.skin.RightBtnOnClick();
        Assert.Equal(expected, rig.skin.selectSkinNum);
        Assert.Equal((SkinID)expected, rig.skin.selectSkinID);
        // The model shown is named after the enum member, which ties the visible object to the
        // selected index.
        Assert.Equal("Skin" + (SkinID)expected, rig.skin.curSkinModel!.name);
    }

    [Fact]
    public void WearingSavesTheSkin_AndEveryMapReadsIt()
    {
        using (var rig = new RewardsRig(money: 1000))
        {
            rig.skin.UpdateSelectSkin(SkinID.Boxer);
            rig.skin.BuyBtnOnlick();
            rig.skin.UsingBtnOnclick();
            Assert.Equal("Using", rig.skin.getText!.term);
            // Taken after both buying and wearing, so the text carries the unlock and the new worn
            // skin.
            var saved = Saved(rig);
            // Another map's world on the same device store.
            using var other = new GameTestWorld(sceneID: "Scene2");
            // The second world has its own store, so the record is copied over together with the
            // marker a first run writes. Both must be there before the Skin component is added, as
            // it is checked straight afterwards.
            other.store.SetString(SaveKeys.Global.Skin, "Skin");
            other.store.SetString(SaveKeys.Global.skinData, saved);
            other.LoadEmpty("Scene2");
            var skin = new Engine.Core.GameObject("Skin").AddComponent<Skin>();
            Assert.Equal(SkinID.Boxer, skin.skinData.worn);
            Assert.True(skin.skinData.IsOwned(SkinID.Boxer));
        }
    }

    [Fact]
    public void AnOlderSave_WithoutNewerSkins_Loads_AndUnknownEntriesAreKept()
    {
        // Written by a version that had fewer skins, or a later one that has more (Pirate) and wears it (42).
        const string old = """{"usingSkinID":42,"unlockStateDic":{"Default":true,"Bunny":true,"Pirate":true}}""";
        using var rig = new RewardsRig(money: 1000, save: s =>
        {
            s.SetString(SaveKeys.Global.Skin, "Skin");
            s.SetString(SaveKeys.Global.skinData, old);
        });
        Assert.True(Skin.IsSkinUnlock(SkinID.Bunny));
        Assert.False(Skin.IsSkinUnlock(SkinID.Angel));
        // 42 matches no known skin, so Default is worn in play while the record still keeps 42.
        Assert.Equal(SkinID.Default, rig.skin.skinData.worn);

        rig.skin.UpdateSelectSkin(SkinID.Boxer);
        rig.skin.BuyBtnOnlick();
        var saved = Saved(rig);
        // Buying rewrites the whole record. The unknown Pirate entry and the worn number 42 must
        // survive that, and Angel, absent from the old text, is now written as false.
        Assert.Contains("\"Pirate\":true", saved);
        Assert.Contains("\"Angel\":false", saved);
        Assert.Contains("\"usingSkinID\":42", saved);
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, a worn skin given as a name instead of a
    /// number, and an owned flag given as a string instead of a boolean.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"usingSkinID":"Boxer","unlockStateDic":{}}""")]
    [InlineData("""{"usingSkinID":3,"unlockStateDic":{"Boxer":"yes"}}""")]
    public void ADamagedRecord_LoadsAsDefaultWornAndOwned_WithTheTextKept(string damaged)
    {
        using var rig = new RewardsRig(save: s =>
        {
            s.SetString(SaveKeys.Global.Skin, "Skin");
            s.SetString(SaveKeys.Global.skinData, damaged);
        });
        Assert.Equal(SkinID.Default, rig.skin.skinData.worn);
        Assert.True(Skin.IsSkinUnlock(SkinID.Default));
        Assert.False(Skin.IsSkinUnlock(SkinID.Boxer));
        // The backup sits under the record's key plus the suffix and must match the damaged text
        // exactly.
        Assert.Equal(damaged, rig.facilities.store.GetString(SaveKeys.Global.skinData + RecordStore.BackupSuffix));
    }

    [Fact]
    public void FirstRun_OwnsAndWearsDefaultOnly_AndWritesTheMarker()
    {
        using var rig = new RewardsRig();
        Assert.Equal("Skin", rig.facilities.store.GetString(SaveKeys.Global.Skin));
        // Goes through the whole table, so a skin added later is also checked to start locked
        // unless it is Default.
        foreach (var id in SkinTable.All) Assert.Equal(id == SkinID.Default, Skin.IsSkinUnlock(id));
        Assert.Equal(SkinID.Default, rig.skin.selectSkinID);
    }
}
