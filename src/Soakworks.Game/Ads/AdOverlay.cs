using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Ads;

/// <summary>
/// The simulated network's advertisement on screen: a full-screen card over everything, a countdown on real
/// time, "reward earned" when a rewarded one has played to its end, and a close button that works at any
/// moment (closed early, a rewarded one grants nothing). Built once under the advertisement service.
/// </summary>
public sealed class AdOverlay : Component, IAdPresenter
{
    public const int SortingOrder = 5000;

    public static AdOverlay? Instance => World.Current?.Instances.Get<AdOverlay>();

    public GameObject? root;
    public Text? countdownText;
    public Text? hintText;
    public Text? adLabel;
    public Slider? progress;
    public Button? closeBtn;

    /// <summary>Close by itself half a second after the end (a run with nobody to press close).</summary>
    public bool autoCloseAtEnd;

    public bool isOpen { get; private set; }
    public AdFormat format { get; private set; }
    public long adId { get; private set; }

    /// <summary>Real seconds the open advertisement has played, and its length.</summary>
    public float elapsed { get; private set; }
    public float seconds { get; private set; }

    /// <summary>The open rewarded advertisement has played to its end.</summary>
    public bool earned { get; private set; }

    /// <summary>Advertisements closed before their end (rewarded and interstitial).</summary>
    public int closedEarlyCount { get; private set; }

    private SimulatedAdNetwork? _network;
    private int _shownSecond = -1;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnDestroy() => world.Instances.Clear(this);

    /// <summary>Builds the overlay (hidden) under <paramref name="parent"/>.</summary>
    public static AdOverlay Build(Transform parent)
    {
        var go = new GameObject("AdOverlay", parent);
        var overlay = go.AddComponent<AdOverlay>();
        var canvas = UiBuilder.ScreenCanvas("AdCanvas", SortingOrder, go.transform);
        overlay.root = canvas.gameObject;
        var t = canvas.transform;

        // Takes every press, so nothing of the game below reacts while the advertisement is up.
        var backdrop = UiBuilder.Image(t, "Backdrop", Color.FromHex("#0B1624")).Stretch();
        backdrop.gradientTo = Color.FromHex("#1B2F4A");

        // The card and the countdown strip each shrink where the view is too small for them (a large UI scale).
        var card = UiBuilder.Image(UiBuilder.FitNode(t, "CreativeFit").transform, "Creative", Color.FromHex("#8A6CFF"), radius: 60f).Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(900, 1300));
        card.gradientTo = Color.FromHex("#3FB6F0");
        card.outlineColor = Color.white.WithAlpha(0.5f);
        card.outlineWidth = 6f;
        card.shadowColor = UiTheme.Shadow;
        card.shadowOffset = new Vector2(0, -20);
        card.raycastTarget = false;
        (float x, float y, float d, string c)[] bubbles = [(-250, 300, 260, "#FF8FB1"), (170, 380, 200, "#FFD24D"), (40, 130, 300, "#7BE05A"), (-180, -40, 140, "#FFFFFF"), (260, 60, 120, "#FF9F6E")];
        for (int i = 0; i < bubbles.Length; i++)
        {
            var (x, y, d, c) = bubbles[i];
            var b = UiBuilder.Image(card.transform, "Bubble" + i, Color.FromHex(c)).Place(UiAnchor.Center, new Vector2(x, y), new Vector2(d, d));
            b.shape = ImageShape.Ellipse;
            b.gradientTo = UiTheme.Darker(Color.FromHex(c));
            b.outlineColor = Color.white.WithAlpha(0.7f);
            b.outlineWidth = 6f;
            b.raycastTarget = false;
        }
        var title = UiBuilder.Text(card.transform, "Bubble Garden", 110f, name: "Title").Place(UiAnchor.Center, new Vector2(0, -200), new Vector2(860, 150));
        title.outlineColor = Color.FromHex("#3B2A8A");
        title.outlineWidth = 8f;
        title.wrap = false;
        var tagline = UiBuilder.Text(card.transform, "", 50f, Color.FromHex("#FFF4D6"), name: "Tagline").Place(UiAnchor.Center, new Vector2(0, -330), new Vector2(820, 120));
        tagline.gameObject.AddComponent<LocalizedText>().term = "StrAdTagline";
        var play = UiBuilder.Image(card.transform, "PlayFree", UiTheme.Green, radius: 60f).Place(UiAnchor.Center, new Vector2(0, -490), new Vector2(520, 130));
        play.gradientTo = UiTheme.GreenDark;
        play.outlineColor = Color.white.WithAlpha(0.6f);
        play.outlineWidth = 5f;
        play.raycastTarget = false;
        var playText = UiBuilder.Text(play.transform, "", 56f, name: "PlayText").Stretch(10, 10, 6, 10);
        playText.gameObject.AddComponent<LocalizedText>().term = "StrAdPlayFree";

        var label = UiBuilder.Image(t, "AdLabel", Color.FromHex("#FFD24D"), radius: 30f).Place(UiAnchor.TopLeft, new Vector2(50, -60), new Vector2(340, 70), pivot: new Vector2(0, 1));
        label.raycastTarget = false;
        overlay.adLabel = UiBuilder.Text(label.transform, "", 40f, UiTheme.TextDark, name: "AdLabelText").Stretch(12, 12, 4, 6);
        overlay.adLabel.wrap = false;
        overlay.adLabel.bestFit = true;
        overlay.adLabel.minSize = 20f;
        overlay.adLabel.maxSize = 40f;
        overlay.adLabel.gameObject.AddComponent<LocalizedText>().term = "StrAdSponsored";

        var strip = UiBuilder.FitNode(t, "CountdownFit", pivot: UiAnchor.Top).transform;
        overlay.countdownText = UiBuilder.Text(strip, "", 58f, name: "Countdown").Place(UiAnchor.Top, new Vector2(0, -170), new Vector2(800, 90));
        overlay.countdownText.wrap = false;
        overlay.progress = UiBuilder.ProgressBar(strip, new Vector2(760, 26), UiTheme.Yellow, name: "AdProgress").Place(UiAnchor.Top, new Vector2(0, -240), new Vector2(760, 26));
        overlay.hintText = UiBuilder.Text(t, "", 40f, Color.white.WithAlpha(0.8f), name: "Hint");
        // Across the bottom, 60 units in from both sides, so it wraps inside a narrow view.
        var hint = overlay.hintText.rectTransform;
        hint.anchorMin = new Vector2(0, 0);
        hint.anchorMax = new Vector2(1, 0);
        hint.pivot = new Vector2(0.5f, 0);
        hint.offsetMin = new Vector2(60, 90);
        hint.offsetMax = new Vector2(-60, 170);

        overlay.closeBtn = UiBuilder.IconButton(t, UiIcon.Close, overlay.CloseBtnOnclick, new Vector2(130), Color.FromHex("#3A4A5E"), "CloseBtn")
            .Place(UiAnchor.TopRight, new Vector2(-50, -50), new Vector2(130, 130), pivot: new Vector2(1, 1));
        overlay.root.SetActive(false);
        return overlay;
    }

    public void Present(SimulatedAdNetwork network, AdFormat adFormat, long id, float length)
    {
        _network = network;
        autoCloseAtEnd |= network.settings.autoCloseAtEnd;
        format = adFormat;
        adId = id;
        seconds = Math.Max(0.1f, length);
        elapsed = 0f;
        earned = false;
        isOpen = true;
        _shownSecond = -1;
        root?.SetActive(true);
        if (hintText != null) hintText.text = format == AdFormat.Rewarded ? Translate("StrAdCloseEarly") : "";
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (!isOpen) return;
        elapsed += world.Clock.unscaledDeltaTime;
        if (format == AdFormat.Rewarded && !earned && elapsed >= seconds)
        {
            earned = true;
            if (hintText != null) hintText.text = "";
            _network?.ViewerEarned(adId);
        }
        Refresh();
        if (autoCloseAtEnd && elapsed >= seconds + 0.5f) CloseBtnOnclick();
    }

    /// <summary>The close button: the advertisement goes; a rewarded one closed before its end grants nothing.</summary>
    public void CloseBtnOnclick()
    {
        if (!isOpen) return;
        isOpen = false;
        if (elapsed < seconds) closedEarlyCount++;
        root?.SetActive(false);
        _network?.ViewerClosed(format, adId);
    }

    private void Refresh()
    {
        if (progress != null) progress.value = Math.Clamp(elapsed / seconds, 0f, 1f);
        int left = Math.Max(0, (int)MathF.Ceiling(seconds - elapsed));
        if (left == _shownSecond || countdownText == null) return;
        _shownSecond = left;
        string n = left.ToString(CultureInfo.InvariantCulture);
        countdownText.text = format == AdFormat.Rewarded
            ? (left > 0 ? Translate("StrAdRewardIn", n) : Translate("StrAdRewardEarned"))
            : (left > 0 ? Translate("StrAdEndsIn", n) : Translate("StrAdEnded"));
    }

    private static string Translate(string term, string? seconds = null)
    {
        var loc = Localizer.Current;
        if (loc == null) return seconds == null ? term : term + " " + seconds;
        return seconds == null ? loc.Translate(term) : loc.Translate(term, ("Seconds", seconds));
    }
}
