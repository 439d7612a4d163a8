/*
 * Builds a coin image with or without a parent, then gives both cases the same look through Coin.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Economy;

/// <summary>One flying money image: a gold coin that grows from nothing as it flies out.</summary>
public sealed class MoneyImgPrefab : PrefabBuilder
{
    public const string Name = "MoneyImg";
    public override string name => Name;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        // Without a parent the size of 92 is not applied here; the colour is, since Coin sets it
        // again.
        var img = parent != null
            ? UiBuilder.Image(parent, Name, UiTheme.Coin, new Vector2(92))
            : new GameObject(Name).AddComponent<Image>();
        Coin(img);
        // The wallet records this scale from the first image it creates and grows burst images
        // from it to 1; picked-up images are set straight to 1.
        img.transform.localScale = Vector3.Zero;
        return img.gameObject;
    }

    public static void Coin(Image img)
    {
        img.color = UiTheme.Coin;
        img.raycastTarget = false;
        img.shape = ImageShape.Ellipse;
        img.gradientTo = UiTheme.YellowDark;
        img.outlineColor = Color.FromHex("#FFF6D0");
        img.outlineWidth = 6f;
        img.icon = UiIcon.Coin;
        img.iconColor = Color.FromHex("#B86A00");
        img.iconScale = 0.62f;
    }
}
