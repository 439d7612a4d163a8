/*
 * Builds the start-up screen entirely in code and hands its parts to the components that run it.
 * Build creates Config, then the canvas with the logo and the foot, and gives the logo, bar,
 * percentage and error card to the Loading component, which drives them from its own routine and
 * update. After that it creates the scene loader with its cover, the pool and the ads object as
 * separate objects outside the canvas. Nothing here runs per frame; the helpers only create nodes,
 * so a change of layout stays in this class while a change of timing belongs in Loading.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Pooling;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Maps;

/// <summary>
/// The loading scene: the logo and the progress bar on a full-screen canvas, the loading component, and the
/// objects that survive every load: the scene loader (with its transition cover), the object pool and the
/// advertisement service.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    private static readonly Color s_skyTop = Color.FromHex("#8EDCF4");
    private static readonly Color s_skyBottom = Color.FromHex("#3A9FD0");
    private static readonly Color s_cover = Color.FromHex("#12283A");

    public static void Build()
    {
        // First, so the screen metrics, the language and the map name are set before anything reads them.
        new GameObject("Config").AddComponent<Config>();

        var canvas = UiBuilder.ScreenCanvas("Canvas");
        var t = canvas.transform;
        var background = UiBuilder.Image(t, "Background", s_skyTop).Stretch();
        background.gradientTo = s_skyBottom;
        background.raycastTarget = false;
        // Added after the background and before the logo, because later siblings draw on top;
        // moved further down, the bubbles would cover the badge and title.
        Bubbles(t);

        // Shrinks to the view where a large UI scale leaves it too little room.
        var logo = UiBuilder.Node(UiBuilder.FitNode(t, "LogoFit").transform, "Logo").Place(UiAnchor.Center, new Vector2(0, 260), new Vector2(900, 900));
        var badge = UiBuilder.Image(logo.transform, "Badge", Color.white, radius: 0f).Place(UiAnchor.Center, new Vector2(0, 130), new Vector2(420, 420));
        badge.shape = ImageShape.Ellipse;
        badge.gradientTo = Color.FromHex("#DFF6FF");
        badge.outlineColor = Color.FromHex("#2E8CC0");
        badge.outlineWidth = 10f;
        badge.shadowColor = UiTheme.Shadow;
        badge.shadowOffset = new Vector2(0, -16);
        badge.raycastTarget = false;
        var water = UiBuilder.Image(badge.transform, "Water", Color.FromHex("#5CC6E4")).Place(UiAnchor.Center, new Vector2(0, -70), new Vector2(300, 120));
        // Half the height of 120, so both ends of the pool are full half circles; change the two
        // together. The steam bars below do the same across their width, 17 for 34.
        water.cornerRadius = 60f;
        water.gradientTo = Color.FromHex("#2E9CC8");
        water.raycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            // Offsets count from the badge's centre: x comes out as -80, 0 and 80, and y as 60, 85
            // and 60, so the middle bar stands 25 units higher than its neighbours.
            var steam = UiBuilder.Image(badge.transform, "Steam" + i, Color.FromHex("#FF9F6E")).Place(UiAnchor.Center, new Vector2(-80 + i * 80, 60 + (i == 1 ? 25 : 0)), new Vector2(34, 120));
            steam.cornerRadius = 17f;
            steam.raycastTarget = false;
        }
        var title = UiBuilder.Text(logo.transform, "Soakworks", 150f, name: "Title").Place(UiAnchor.Center, new Vector2(0, -190), new Vector2(900, 180));
        title.outlineColor = Color.FromHex("#1F5E86");
        title.outlineWidth = 8f;
        title.wrap = false;
        // The title above is centred at -190 and 180 high, so its box ends at -280, just where
        // this one starts (-320 plus half of 80). Making either box taller makes them overlap.
        var subtitle = UiBuilder.Text(logo.transform, "Bath & Leisure", 58f, Color.FromHex("#FFF4D6"), name: "Subtitle").Place(UiAnchor.Center, new Vector2(0, -320), new Vector2(900, 80));
        subtitle.wrap = false;
        subtitle.gameObject.AddComponent<LocalizedText>().term = "StrLoadingSubtitle";

        // The bar, its percentage and the error card in its place shrink towards the bottom edge together.
        var foot = UiBuilder.FitNode(t, "FootFit", pivot: UiAnchor.Bottom).transform;
        var bar = UiBuilder.ProgressBar(foot, new Vector2(760, 60), UiTheme.Yellow, name: "ProgressBar").Place(UiAnchor.Bottom, new Vector2(0, 330), new Vector2(760, 60));
        // The same text Loading writes for a share of zero, so the label already reads correctly
        // before the first update reaches it.
        var percent = UiBuilder.Text(foot, "0%", 52f, name: "ProgressText").Place(UiAnchor.Bottom, new Vector2(0, 420), new Vector2(400, 70));
        percent.wrap = false;
        // Small in the corner, so a screenshot of a problem names the build it came from.
        var version = UiBuilder.Text(t, "v" + ProductVersion.Text, 32f, Color.white.WithAlpha(0.75f), TextAnchor.LowerRight, name: "VersionText")
            .Place(UiAnchor.BottomRight, new Vector2(-36, 28), new Vector2(400, 50));
        version.wrap = false;

        var loading = new GameObject("Loading").AddComponent<Loading>();
        // Loading overwrites this node's scale with Config.UIScale_S when it starts, so a scale
        // set on it here would be lost. The shrinking to the view belongs to the fit node above
        // it, and the two scales multiply.
        loading.logo = logo.transform;
        loading.progressBar = bar;
        loading.progressText = percent;
        (loading.errorPanel, loading.errorText) = ErrorPanel(foot);

        var loaderGo = new GameObject("SceneLoader");
        var loader = loaderGo.AddComponent<SceneLoader>();
        // A child of the loader, so the transition and its cover live as long as the loader does
        // and can still hide the screen while one scene replaces another.
        var transitionGo = new GameObject("Transition", loaderGo.transform);
        var transition = transitionGo.AddComponent<Transition>();
        // Far above the map panel's order of 45, so the cover also hides that panel when a map
        // switch loads the next scene.
        var coverCanvas = UiBuilder.ScreenCanvas("Cover", sortingOrder: 1000, parent: transitionGo.transform);
        UiBuilder.Image(coverCanvas.transform, "Fill", s_cover).Stretch();
        transition.cover = coverCanvas.gameObject;
        transition.coverGroup = coverCanvas.gameObject.AddComponent<CanvasGroup>();
        // Loading looks up this transition through the loader after its start delay to time the
        // fade. Left null, the load would still work, but with no fade and no cover.
        loader.currentTransition = transition;

        new GameObject("PoolManager").AddComponent<PoolManager>();
        new GameObject(AdsManager.ObjectName).AddComponent<AdsManager>();
    }

    /// <summary>The card that takes the bar's place when the map cannot be loaded; hidden until then.</summary>
    private static (GameObject panel, Text message) ErrorPanel(Transform parent)
    {
        // The card, title, message and hint are all children of this holder, so one SetActive call
        // shows or hides the lot.
        var holder = UiBuilder.Node(parent, "ErrorPanel").Place(UiAnchor.Bottom, new Vector2(0, 260), new Vector2(960, 500));
        UiBuilder.Panel(holder.transform, "Card");
        var title = UiBuilder.Text(holder.transform, "The map could not be loaded", 56f, UiTheme.RedDark, name: "ErrorTitle")
            .Place(UiAnchor.Top, new Vector2(0, -50), new Vector2(880, 80));
        title.wrap = false;
        title.gameObject.AddComponent<LocalizedText>().term = "StrLoadingError";
        // Empty until Loading.ShowError fills it with the load's error and then activates the
        // panel.
        var message = UiBuilder.Text(holder.transform, "", 38f, UiTheme.TextDark, TextAnchor.UpperLeft, name: "ErrorText")
            .Place(UiAnchor.Top, new Vector2(0, -150), new Vector2(860, 240));
        // The error's length is not known in advance, so the font may shrink from 38 down to 22 to
        // fit the 860 by 240 box.
        message.bestFit = true;
        message.minSize = 22f;
        message.maxSize = 38f;
        var hint = UiBuilder.Text(holder.transform, "Mend the file and start the game again.", 36f, UiTheme.TextDark.WithAlpha(0.7f), name: "ErrorHint")
            .Place(UiAnchor.Bottom, new Vector2(0, 40), new Vector2(880, 60));
        hint.wrap = false;
        hint.gameObject.AddComponent<LocalizedText>().term = "StrLoadingErrorHint";
        holder.gameObject.SetActive(false);
        // Returns the holder and not the card, since the texts are the card's siblings and would
        // stay hidden if only the card were activated.
        return (holder.gameObject, message);
    }

    /// <summary>
    /// Each entry is an offset from the screen's centre and a diameter: the first bubble is 120
    /// across, 380 to the left and 700 up. The positions are fixed, so the pattern is the same at
    /// every start.
    /// </summary>
    private static void Bubbles(Transform parent)
    {
        (float x, float y, float d)[] bubbles = [(-380, 700, 120), (330, 560, 80), (-250, -420, 70), (400, -250, 150), (-430, 120, 50), (180, 820, 46)];
        for (int i = 0; i < bubbles.Length; i++)
        {
            var (x, y, d) = bubbles[i];
            var b = UiBuilder.Image(parent, "Bubble" + i, Color.white.WithAlpha(0.18f)).Place(UiAnchor.Center, new Vector2(x, y), new Vector2(d, d));
            b.shape = ImageShape.Ellipse;
            b.outlineColor = Color.white.WithAlpha(0.45f);
            b.outlineWidth = 4f;
            b.raycastTarget = false;
        }
    }
}
