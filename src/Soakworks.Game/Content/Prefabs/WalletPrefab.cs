using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>The map's wallet. Its balance bar is the main screen's (found by name when the map starts).</summary>
public sealed class WalletPrefab : PrefabBuilder
{
    public override string name => "Wallet";

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject("AssetManager", parent);
        var wallet = go.AddComponent<AssetManager>();
        wallet.moneyImgTemplate = PrefabLibrary.Get(MoneyImgPrefab.Name);
        wallet.getMoneyTextTemplate = PrefabLibrary.Get(GetMoneyTextPrefab.Name);
        return go;
    }
}

/// <summary>One flying money image; it grows from nothing as it flies out.</summary>
public sealed class MoneyImgPrefab : PrefabBuilder
{
    public const string Name = "MoneyImg";
    public override string name => Name;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(Name, parent);
        go.transform.localScale = Vector3.Zero;
        return go;
    }
}

/// <summary>One floating "+$"/"-$" amount: a text label inside.</summary>
public sealed class GetMoneyTextPrefab : PrefabBuilder
{
    public const string Name = "GetMoneyText";
    public override string name => Name;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(Name, parent);
        new GameObject("Text", go.transform);
        return go;
    }
}
