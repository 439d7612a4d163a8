/*
 * Builds the investor's object and its offer panel, and hands the canvas, dimmer, panel and reward
 * text to the Investor component, which runs everything afterwards. The side button is not made
 * here: investorBtn stays null, which is what makes Investor.OnStart ask the main screen for it.
 * Clicks on the panel's own buttons return to the component through Investor.Instance.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Services;

namespace Soakworks.Game.Rewards.Investor;

/// <summary>"Investor" in map files: the <see cref="Investor"/> with its offer panel ("InvestorCanvas"); its
/// button is the main screen's "InvestorBtn" at the right side.</summary>
public sealed class InvestorPrefab : PrefabBuilder
{
    /// <summary>
    /// Used both for the lookup from map files and as the object's name, which a placement cannot
    /// override here.
    /// </summary>
    public const string PrefabName = "Investor";

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(PrefabName, parent);
        var investor = go.AddComponent<Investor>();
        var canvas = UiBuilder.ScreenCanvas("InvestorCanvas", sortingOrder: 20, parent: go.transform);
        investor.canvas = canvas.gameObject;
        var bg = UiBuilder.Dimmer(canvas.transform);
        // The dimmer has its own switch besides the canvas: InvestorBtnOnclick turns both on, and
        // HideInvestorPanel turns the dimmer off at once but the canvas only when the closing
        // animation ends.
        bg.gameObject.SetActive(false);
        investor.panelBG = bg.gameObject;
        var panel = UiBuilder.Node(UiBuilder.FitNode(canvas.transform, "InvestorFit").transform, "InvestorPanel").Place(UiAnchor.Center, new Vector2(0, 60), new Vector2(820, 960));
        // Starts at zero scale, so nothing of the panel shows before PanelAnimation.Open runs on
        // it.
        panel.transform.localScale = Vector3.Zero;
        investor.investorPanel = panel.transform;
        UiBuilder.Panel(panel.transform, "Background");
        var header = UiBuilder.Image(panel.transform, "Header", UiTheme.Green, radius: 40f).Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(560, 120));
        header.gradientTo = UiTheme.GreenDark;
        UiBuilder.Text(header.transform, "Investor", 64f, name: "Title");
        var face = UiBuilder.Image(panel.transform, "Portrait", Color.FromHex("#FFE6A8"), radius: 130f).Place(UiAnchor.Top, new Vector2(0, -130), new Vector2(260, 260));
        face.outlineColor = UiTheme.YellowDark;
        face.outlineWidth = 8f;
        UiBuilder.Icon(face.transform, UiIcon.Person, new Vector2(200), UiTheme.TextDark, "Icon").Place(UiAnchor.Center, Vector2.Zero, new Vector2(200));
        UiBuilder.Text(panel.transform, "I like what you built here.\nTake this for your next rooms!", 44f, UiTheme.TextDark, name: "Line").Place(UiAnchor.Top, new Vector2(0, -420), new Vector2(760, 140));
        var sum = UiBuilder.Node(panel.transform, "Sum").Place(UiAnchor.Top, new Vector2(0, -580), new Vector2(600, 130));
        UiBuilder.Icon(sum.transform, UiIcon.Cash, new Vector2(120), UiTheme.GreenDark, "Cash").Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(120));
        // InvestorBtnOnclick rewrites this text at each opening with the offer it has just
        // calculated.
        investor.rewardText = UiBuilder.Text(sum.transform, "x0", 90f, UiTheme.GreenDark, TextAnchor.MiddleLeft, "RewardText").Stretch(160, 0, 0, 0);
        investor.rewardText.outlineColor = Color.white;
        investor.rewardText.outlineWidth = 6f;
        // Accepting pays nothing by itself: AcceptOnclick asks for a rewarded ad and passes the
        // shown sum along, and the payment follows when the reward is granted. Without a pending
        // offer it only plays the click sound.
        var accept = UiBuilder.Button(panel.transform, "", static () => Investor.Instance?.AcceptOnclick(), new Vector2(480, 150), UiTheme.Purple, "AcceptBtn")
            .Place(UiAnchor.Bottom, new Vector2(0, 70), new Vector2(480, 150));
        accept.gameObject.AddComponent<BtnAni>();
        UiBuilder.Icon(accept.transform, UiIcon.Video, new Vector2(90), Color.white, "Video").Place(UiAnchor.Left, new Vector2(30, 4), new Vector2(90));
        UiBuilder.Text(accept.transform, "Accept", 58f, name: "Label").Stretch(130, 24, 6, 14);
        var wait = UiBuilder.Icon(accept.transform, UiIcon.Clock, new Vector2(70), Color.white, "WaitImg").Place(UiAnchor.Right, new Vector2(-24, 4), new Vector2(70));
        accept.gameObject.AddComponent<AdButton>().waitImage = wait.gameObject;
        UiBuilder.IconButton(panel.transform, UiIcon.Close, static () => Investor.Instance?.CloseBtnOnclick(), new Vector2(110), UiTheme.Red, "CloseBtn")
            .Place(UiAnchor.TopRight, new Vector2(-10, -10), new Vector2(110)).gameObject.AddComponent<BtnAni>();
        // Hidden last, once all children are in place; Investor shows the canvas when its button
        // is clicked.
        canvas.gameObject.SetActive(false);
        return go;
    }
}
