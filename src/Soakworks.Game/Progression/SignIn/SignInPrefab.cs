/*
 * Builds the seven-day sign-in calendar in code: a root object with the SignIn component, the
 * common progression panel beneath it, and seven day tiles in the panel's body. Build hands the
 * panel's parts to SignIn and then calls Day once for each index, adding the tiles in order, so a
 * tile's place in dayBtnList equals its dayNum. Day makes one tile, gives its DayBtn a reference
 * to every part that DayBtn may switch, and leaves the state-dependent parts hidden. Presses run
 * from the tile's Button to DayBtn, which knows the calendar through its owner field.
 */
using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Services;

namespace Soakworks.Game.Progression.SignIn;

/// <summary>"SignIn" in map files: the calendar and its panel of seven days (four above, three below, the
/// seventh larger); the side bar's "SignInBtn" opens it.</summary>
public sealed class SignInPrefab : PrefabBuilder
{
    public const string PrefabName = "SignIn";

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var root = new GameObject(PrefabName, parent);
        var signIn = root.AddComponent<SignIn>();
        var panel = ProgressionPanel.Build(root.transform, "SignIn", "StrSignInTitle", new Vector2(980, 900), UiTheme.Green);
        signIn.canvas = panel.canvas;
        signIn.panelBG = panel.panelBG;
        signIn.signInPanel = panel.card.gameObject;
        panel.closeBtn.onClick.AddListener(signIn.CloseBtnOnclick);
        for (int d = 0; d < SignIn.DayCount; d++)
        {
            // Positions are top-centre points, 224 apart. Days 0 to 3 lie at x = -336, -112, 112
            // and 336, and days 4 and 5 at -336 and -112 in the lower row. Day 6 takes the two
            // places left: its width 428 is two tiles of 204 plus the gap of 20, and its centre
            // 224 lies midway between 112 and 336.
            var (pos, size) = d < 4
                ? (new Vector2(-336 + d * 224, -40), new Vector2(204, 300))
                : d < 6 ? (new Vector2(-336 + (d - 4) * 224, -380), new Vector2(204, 300)) : (new Vector2(224, -380), new Vector2(428, 300));
            signIn.dayBtnList.Add(Day(panel.body.transform, d, pos, size, signIn));
        }
        return root;
    }

    private static DayBtn Day(Transform parent, int d, Vector2 pos, Vector2 size, SignIn owner)
    {
        var img = UiBuilder.Image(parent, "DayBtn" + (d + 1).ToString(CultureInfo.InvariantCulture), DayBtn.dayBtnSprites[1], size, radius: 30f)
            .Place(UiAnchor.Top, pos, size, pivot: new Vector2(0.5f, 1f));
        img.outlineColor = Color.white;
        img.outlineWidth = 5f;
        img.shadowColor = UiTheme.Shadow;
        img.shadowOffset = UiTheme.ShadowOffset;
        var button = img.gameObject.AddComponent<Button>();
        var day = img.gameObject.AddComponent<DayBtn>();
        // Counts from 0, while the object's name and the label show d + 1: the first tile holds 0
        // and reads as day 1.
        day.dayNum = d;
        day.owner = owner;
        day.dayBtnImg = img;
        day.transparentCG = img.gameObject.AddComponent<CanvasGroup>();
        button.onClick.AddListener(day.SignInBtnOnclick);
        img.gameObject.AddComponent<BtnAni>();

        var glow = UiBuilder.Icon(img.transform, UiIcon.Sparkle, new Vector2(200), Color.white.WithAlpha(0.85f), "LightImg")
            .Place(UiAnchor.Center, new Vector2(0, 10), new Vector2(190));
        // The glow covers much of the tile, so it must not catch the press meant for the tile's
        // button.
        glow.raycastTarget = false;
        glow.gameObject.SetActive(false);
        day.lightImg = glow.gameObject;

        var label = ProgressionPanel.Label(img.transform, "StrSignInDay", 36f, UiTheme.TextDark, name: "DayText");
        label.Place(UiAnchor.Top, new Vector2(0, -10), new Vector2(size.X - 20, 56));
        label.SetParameter("Day", (d + 1).ToString(CultureInfo.InvariantCulture));

        var random = UiBuilder.Text(img.transform, "?", 96f, UiTheme.TextDark, name: "RandomImg").Place(UiAnchor.Center, new Vector2(0, -6), new Vector2(120, 120));
        day.randomImg = random.gameObject;
        var coin = UiBuilder.Icon(img.transform, UiIcon.Coin, new Vector2(100), name: "RewardImg").Place(UiAnchor.Center, new Vector2(0, 0), new Vector2(100));
        coin.raycastTarget = false;
        day.rewardImg = coin.gameObject;
        day.rewardText = UiBuilder.Text(img.transform, "", 38f, UiTheme.TextDark, name: "RewardText").Place(UiAnchor.Bottom, new Vector2(0, 16), new Vector2(size.X - 16, 56));
        var check = UiBuilder.Icon(img.transform, UiIcon.Check, new Vector2(90), UiTheme.GreenDark, "AcquiredImg").Place(UiAnchor.TopRight, new Vector2(-6, -50), new Vector2(90));
        day.acquiredImg = check.gameObject;
        // Sits in the same strip at the tile's foot as the reward text, so the two would overlap
        // if both were shown.
        var replenish = UiBuilder.Image(img.transform, "ReplenishImg", UiTheme.Purple, new Vector2(size.X - 40, 60), radius: 30f)
            .Place(UiAnchor.Bottom, new Vector2(0, 14), new Vector2(size.X - 40, 60));
        replenish.raycastTarget = false;
        ProgressionPanel.Label(replenish.transform, "StrSignInReplenish", 32f, name: "ReplenishText").Stretch(8, 8, 4, 4);
        day.replenishImg = replenish.gameObject;
        var wait = UiBuilder.Icon(img.transform, UiIcon.Sparkle, new Vector2(56), UiTheme.Yellow, "ADWaitImg").Place(UiAnchor.TopLeft, new Vector2(4, -4), new Vector2(56));
        wait.raycastTarget = false;
        day.ADWaitImg = wait.gameObject;
        // With these and the glow off, a new tile shows its day label and the question mark; the
        // rest waits until the day's state is known.
        foreach (var go in new[] { day.acquiredImg, day.replenishImg, day.ADWaitImg, day.rewardImg, day.rewardText.gameObject })
            go.SetActive(false);
        return day;
    }
}
