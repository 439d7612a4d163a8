/*
 * Builds a fixed sample interface in two stages. Build lays out the screen-space part at once, in
 * code, and ends by attaching a DemoWorldLabels component to a new object. That component's
 * OnStart later looks up scene objects by name and hangs world-space canvases on them, and its
 * OnUpdate animates the one bar it kept. The two stages share no state, and the amounts shown are
 * literals rather than values read from a game.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// A small HUD over the renderer's test scene, in English and Chinese: balance bar, side buttons, a card with a
/// button and a progress bar, and world labels over the test scene's ring, customer and player. The test
/// scene's builder calls <see cref="Build"/>.
/// </summary>
internal static class UiDemo
{
    /// <summary>
    /// Offsets run right and up from the anchor, so items hung from the top or right edge use
    /// negative values to move inward. Positive ones there, such as the header's 26 or the close
    /// button's 22, push the item past the card's edge on purpose.
    /// </summary>
    public static void Build()
    {
        var canvas = UiBuilder.ScreenCanvas("DemoCanvas", sortingOrder: 10);
        var root = canvas.transform;

        // Balance bar, top left: a dark pill with the coin overlapping its left end.
        var bar = UiBuilder.Image(root, "MoneyBar", new Color(0.1f, 0.16f, 0.24f, 0.55f), radius: 40);
        bar.Place(UiAnchor.TopLeft, new Vector2(80, -60), new Vector2(360, 84));
        var coin = UiBuilder.Icon(bar.transform, UiIcon.Coin, new Vector2(104));
        // The centre pivot puts the coin's middle on the bar's left edge, so half of its 104 units
        // lie inside. The amount's left inset of 66 clears those 52 by 14; enlarge the coin and
        // the inset must grow too.
        coin.Place(UiAnchor.Left, new Vector2(0, 0), new Vector2(104, 104), pivot: UiAnchor.Center);
        var money = UiBuilder.Text(bar.transform, "12,580", 52, alignment: TextAnchor.MiddleLeft);
        money.Stretch(66, 20, 0, 4);

        // Settings, top right.
        UiBuilder.IconButton(root, UiIcon.Cog, null, new Vector2(112), UiTheme.Blue, "SettingBtn").Place(UiAnchor.TopRight, new Vector2(-80, -80), new Vector2(112, 112));

        // Side buttons, left: tasks, sign-in (with a marker), gifts.
        (UiIcon icon, string label, Color color)[] side = [(UiIcon.List, "Tasks", UiTheme.Yellow), (UiIcon.Calendar, "签到", UiTheme.Red), (UiIcon.Gift, "Gift", UiTheme.Purple)];
        for (int i = 0; i < side.Length; i++)
        {
            var b = UiBuilder.IconButton(root, side[i].icon, null, new Vector2(120), side[i].color, side[i].label + "Btn");
            // Rows sit 190 apart, at -260, -450 and -640. With buttons 120 high that leaves 70
            // between them for the caption, and the speed and video buttons reuse the first two
            // heights to line up across the screen.
            b.Place(UiAnchor.TopLeft, new Vector2(90, -260 - i * 190), new Vector2(120, 120));
            var label = UiBuilder.Text(b.transform, side[i].label, 34);
            label.Place(UiAnchor.Bottom, new Vector2(0, -26), new Vector2(200, 50));
            // Index 1 is the sign-in entry, so reordering the array moves the marker to another
            // button.
            if (i == 1)
            {
                var tip = UiBuilder.Image(b.transform, "TipImg", UiTheme.Red, new Vector2(36), radius: 18);
                tip.outlineColor = Color.white;
                tip.outlineWidth = 5;
                tip.Place(UiAnchor.TopRight, new Vector2(-8, -8), new Vector2(38, 38));
            }
        }

        // Speed and video buttons, right.
        var speed = UiBuilder.IconButton(root, UiIcon.SpeedChevrons, null, new Vector2(120), UiTheme.Green, "SpeedBtn");
        speed.Place(UiAnchor.TopRight, new Vector2(-90, -260), new Vector2(120, 120));
        UiBuilder.Text(speed.transform, "x2", 34).Place(UiAnchor.Bottom, new Vector2(0, -26), new Vector2(200, 50));
        var ad = UiBuilder.IconButton(root, UiIcon.Video, null, new Vector2(120), UiTheme.Red, "ADBtn");
        ad.Place(UiAnchor.TopRight, new Vector2(-90, -450), new Vector2(120, 120));
        UiBuilder.Text(ad.transform, "免费", 34).Place(UiAnchor.Bottom, new Vector2(0, -26), new Vector2(200, 50));

        // The card: header ribbon, two-language text, a progress row and a button.
        var card = UiBuilder.Panel(root, "WelcomePanel");
        card.Place(UiAnchor.Top, new Vector2(0, -240), new Vector2(640, 560));
        var header = UiBuilder.Image(card.transform, "Header", UiTheme.Header, radius: 34);
        header.gradientTo = UiTheme.HeaderDark;
        header.shadowColor = UiTheme.Shadow;
        header.shadowOffset = new Vector2(0, -8);
        header.Place(UiAnchor.Top, new Vector2(0, 26), new Vector2(540, 100));
        UiBuilder.Text(header.transform, "Welcome! 欢迎光临", 50).Stretch(10, 10, 4, 10);
        var close = UiBuilder.IconButton(card.transform, UiIcon.Close, null, new Vector2(96), UiTheme.Red, "CloseBtn");
        close.Place(UiAnchor.TopRight, new Vector2(22, 22), new Vector2(92, 92));

        var body = UiBuilder.Text(card.transform, "Build the finest bath house!\n打造城里最舒适的水疗馆！", 38, UiTheme.TextDark);
        // The insets leave 540 by 180 of the 640 by 560 card, keeping the two lines between the
        // header and the progress row.
        body.Stretch(50, 50, 130, 250);

        var progress = UiBuilder.ProgressBar(card.transform, new Vector2(380, 48));
        progress.Place(UiAnchor.Bottom, new Vector2(-80, 196), new Vector2(380, 48));
        progress.maxValue = 5;
        // Fills the bar to 3 of 5, or 60%. The "3 / 5" caption is separate text, so a change here
        // must be repeated there.
        progress.value = 3;
        UiBuilder.Text(progress.transform, "3 / 5", 34).Stretch();
        var star = UiBuilder.Icon(card.transform, UiIcon.Star, new Vector2(84), UiTheme.Yellow);
        // Centred at 164 and 84 wide, the star starts at 122, just right of the bar, which ends at
        // -80 + 190 = 110.
        star.Place(UiAnchor.Bottom, new Vector2(164, 196), new Vector2(84, 84));
        UiBuilder.Text(star.transform, "x40", 40, alignment: TextAnchor.MiddleLeft).Place(UiAnchor.Right, new Vector2(4, 0), new Vector2(120, 60), pivot: UiAnchor.Left);

        var collect = UiBuilder.Button(card.transform, "Collect 领取", null, new Vector2(420, 120), UiTheme.Green, "AcquireBtn");
        collect.Place(UiAnchor.Bottom, new Vector2(0, 40), new Vector2(420, 120));

        new GameObject("DemoWorldLabels").AddComponent<DemoWorldLabels>();
    }

    /// <summary>Labels over the test scene's objects, made once they exist, and a bar that keeps filling.</summary>
    private sealed class DemoWorldLabels : Component
    {
        /// <summary>
        /// Stays null when OnStart finds no player, and OnUpdate then does nothing.
        /// </summary>
        private Slider? _bar;

        protected internal override void OnStart()
        {
            // Each lookup is by name and made once: a missing object just goes without its label,
            // and renaming one in the scene drops its label silently.
            if (world.Find("UnlockModel") is { } ring)
            {
                var canvas = UiBuilder.WorldCanvas(ring.transform, new Vector3(0, 0.4f, 0), new Vector2(260, 90), "Canvas");
                // A radius of 45 is half the canvas height of 90, which gives the pill fully round
                // ends.
                var pill = UiBuilder.Image(canvas.transform, "PriceBG", new Color(0.1f, 0.16f, 0.24f, 0.6f), radius: 45);
                pill.Stretch();
                UiBuilder.Icon(pill.transform, UiIcon.Coin, new Vector2(70)).Place(UiAnchor.Left, new Vector2(48, 0), new Vector2(70, 70), pivot: UiAnchor.Center);
                UiBuilder.Text(pill.transform, "150", 54, alignment: TextAnchor.MiddleLeft, name: "NeedMoneyText").Stretch(92, 10, 0, 4);
            }
            if (world.Find("Customer") is { } customer)
                UiBuilder.WorldProgressBar(customer.transform, new Vector3(0, 2.3f, 0), new Vector2(170, 32)).value = 0.6f;
            if (world.Find("Player") is { } player)
            {
                // The bar sits 0.5 below the name label, and both are parented to the player.
                _bar = UiBuilder.WorldProgressBar(player.transform, new Vector3(0, 2.05f, 0), new Vector2(170, 32), UiTheme.Yellow);
                UiBuilder.WorldLabel(player.transform, "Player 玩家", new Vector3(0, 2.55f, 0), 40);
            }
        }

        protected internal override void OnUpdate()
        {
            // A sawtooth with a period of three seconds: at 7.5 s, 7.5 / 3 = 2.5 and the remainder
            // 0.5 shows the bar half full.
            if (_bar != null) _bar.value = (float)(world.Clock.time / 3.0 % 1.0);
        }
    }
}
