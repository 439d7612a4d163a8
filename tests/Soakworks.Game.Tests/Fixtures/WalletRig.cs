using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Economy;

namespace Soakworks.Game.Tests.Fixtures;

/// <summary>
/// A wallet with a stand-in balance bar, for tests of anything that pays or earns. Build it inside a scene
/// (for example <c>t.Load("Map", _ => WalletRig.Build())</c>) so it is created, with its saved balance, when the
/// scene activates; then use <see cref="AssetManager.Instance"/>.
/// </summary>
public static class WalletRig
{
    public static readonly Vector3 BarPosition = new(-300, 900, 0);

    public static AssetManager Build()
    {
        var canvas = new GameObject("Canvas");
        var bar = new GameObject("MoneyBar", canvas.transform);
        bar.transform.localPosition = BarPosition;
        var icon = new GameObject("MoneyImg", bar.transform);
        var label = new GameObject("MoneyText", bar.transform);
        var flying = new GameObject("MoneyImgParent", canvas.transform);
        var spawn = new GameObject("MoneyImgSpawnPoint", canvas.transform);

        var wallet = new GameObject("AssetManager").AddComponent<AssetManager>();
        wallet.moneyBar = bar.transform;
        wallet.moneyImgTarPoint = icon.transform;
        wallet.moneyText = label;
        wallet.moneyImgParent = flying.transform;
        wallet.moneyImgSpawnPoint = spawn.transform;
        wallet.moneyImgTemplate = new Prefab("MoneyImg", static parent =>
        {
            var go = new GameObject("MoneyImg", parent);
            go.transform.localScale = Vector3.Zero;
            return go;
        });
        wallet.getMoneyTextTemplate = new Prefab("GetMoneyText", static parent => new GameObject("GetMoneyText", parent));
        return wallet;
    }
}
