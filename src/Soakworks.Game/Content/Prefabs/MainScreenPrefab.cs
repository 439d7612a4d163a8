using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>
/// The main screen of a map with its wallet: "Managers/AssetManager" and the canvas "MainCanvas" with
/// "MoneyBar" ("MoneyImg", where flying money lands, and "MoneyText"), "MoneyImgParent" (flying images and
/// floating amounts) and "MoneyImgParent/MoneyImgSpawnPoint" (where a reward burst starts). The full HUD
/// (side bars, speed buttons, joystick area) replaces this builder under the same name and child names.
/// </summary>
public sealed class MainScreenPrefab : PrefabBuilder
{
    public override string name => "MainScreen";

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var root = new GameObject("MainScreen", parent);
        var managers = new GameObject("Managers", root.transform);
        var wallet = managers.AddComponent<AssetManager>();

        var canvas = UiBuilder.ScreenCanvas("MainCanvas", parent: root.transform);
        var t = canvas.transform;
        var bar = UiBuilder.Image(t, "MoneyBar", Color.FromHex("#15324B").WithAlpha(0.82f), radius: 52f)
            .Place(UiAnchor.Top, new Vector2(0, -60), new Vector2(430, 104));
        bar.outlineColor = Color.white.WithAlpha(0.9f);
        bar.outlineWidth = 5f;
        bar.raycastTarget = false;
        var coin = UiBuilder.Image(bar.transform, "MoneyImg", UiTheme.Coin).Place(UiAnchor.Left, Vector2.Zero, new Vector2(128, 128));
        MoneyImgPrefab.Coin(coin);
        var text = UiBuilder.Text(bar.transform, "0", 66f, alignment: TextAnchor.MiddleLeft, name: "MoneyText")
            .Place(UiAnchor.Right, new Vector2(-18, 0), new Vector2(280, 96));
        text.wrap = false;
        var imgParent = UiBuilder.Node(t, "MoneyImgParent");
        var spawn = UiBuilder.Node(imgParent.transform, "MoneyImgSpawnPoint").Place(UiAnchor.Center, new Vector2(0, -160), new Vector2(10, 10));

        wallet.moneyBar = bar.transform;
        wallet.moneyImgTarPoint = coin.transform;
        wallet.moneyText = text.gameObject;
        wallet.moneyImgParent = imgParent.transform;
        wallet.moneyImgSpawnPoint = spawn.transform;
        wallet.moneyImgTemplate = PrefabLibrary.Get(MoneyImgPrefab.Name);
        wallet.getMoneyTextTemplate = PrefabLibrary.Get(GetMoneyTextPrefab.Name);
        return root;
    }
}
