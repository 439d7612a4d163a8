using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>
/// The main screen's canvas. The wallet finds its balance bar here by name: "MoneyBar" with "MoneyImg" (where
/// flying money lands) and "MoneyText", "MoneyImgParent" (flying images and floating amounts) and
/// "MoneyImgSpawnPoint" (where a reward burst starts).
/// </summary>
public sealed class MainScreenPrefab : PrefabBuilder
{
    public override string name => "MainScreen";

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var canvas = new GameObject("MainScreen", parent);
        var bar = new GameObject("MoneyBar", canvas.transform);
        bar.transform.localPosition = new Vector3(0, 860, 0);
        var icon = new GameObject("MoneyImg", bar.transform);
        icon.transform.localPosition = new Vector3(-110, 0, 0);
        new GameObject("MoneyText", bar.transform).transform.localPosition = new Vector3(30, 0, 0);
        var spawn = new GameObject("MoneyImgSpawnPoint", canvas.transform);
        spawn.transform.localPosition = Vector3.Zero;
        new GameObject("MoneyImgParent", canvas.transform);
        return canvas;
    }
}
