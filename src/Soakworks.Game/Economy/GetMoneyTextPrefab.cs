/*
 * Builds a holder whose text label starts empty, because the amount is written in each time the
 * object is shown.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Economy;

/// <summary>One floating "+$"/"-$" amount: a holder with the text label inside.</summary>
public sealed class GetMoneyTextPrefab : PrefabBuilder
{
    public const string Name = "GetMoneyText";
    public override string name => Name;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var holder = new GameObject(Name, parent);
        holder.AddComponent<RectTransform>().sizeDelta = new Vector2(320, 90);
        // The wallet looks for a Text on the object itself, then among its children, so the label
        // must stay somewhere under the holder.
        var text = UiBuilder.Text(holder.transform, "", 64f, UiTheme.Yellow);
        text.outlineColor = Color.FromHex("#6B3B00");
        text.outlineWidth = 4f;
        text.wrap = false;
        return holder;
    }
}
