using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Services;

/// <summary>
/// Short-lived feedback: a line of text that rises and vanishes (what an operation that cannot proceed shows),
/// and a small window with a picture of an item that closes by itself. Everything runs on real time, so it
/// works while an advertisement has paused the game.
/// </summary>
public sealed class Tip : Component
{
    public const float TipStartY = 100f;
    public const float TipEndY = 300f;
    public const float TipRiseDur = 1f;
    public const float WindowOpenDur = 0.3f;
    public const float ImgPopDelay = 0.15f;
    public const float ImgPopDur = 0.3f;
    public const float WindowCloseAt = 2f;
    public const float WindowCloseDur = 0.1f;

    /// <summary>Term keys of the tip kinds, indexed by <see cref="TipType"/>.</summary>
    private static readonly string[] s_terms =
    [
        "StrTipNoEnoughMoney",
        "StrTipSignedIn",
        "StrTipHirePrevious",
        "StrTipNoYet",
        "StrTipPreviousQuests",
        "StrTipLoadingAD",
        "StrTipOwned",
        "StrTipWaitUpdate",
    ];

    public static Tip? Instance => World.Current?.Instances.Get<Tip>();

    /// <summary>One tip line: a background image with a text child.</summary>
    public Prefab? tipImgTemplate;

    /// <summary>The item window; inactive and at scale 0 while closed.</summary>
    public GameObject? getItemWindow;

    /// <summary>The item picture inside the window; at scale 0 while closed.</summary>
    public Image? getItemImg;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    /// <summary>The localization term of a tip kind, or null for a value outside the enumeration.</summary>
    public static string? TermOf(TipType tipType) => (uint)tipType < (uint)s_terms.Length ? s_terms[(int)tipType] : null;

    /// <summary>
    /// The tip of a kind in the current language, with the warning sound and pulse unless the kind is
    /// <see cref="TipType.Owned"/>. A value outside the enumeration shows an empty line without sound.
    /// </summary>
    public static void ShowTip(TipType tipType)
    {
        var term = TermOf(tipType);
        if (term != null && tipType != TipType.Owned) AudioManager.PlayWarmingSound();
        string text = term == null ? "" : Localizer.Current?.Translate(term) ?? term;
        Instance?.ShowTip(text);
    }

    /// <summary>One floating line with the given text: from y 100 to 300 in 1 s of real time, then gone.</summary>
    public void ShowTip(string tipStr)
    {
        if (tipImgTemplate == null) return;
        var line = GameObject.Instantiate(tipImgTemplate, transform);
        line.transform.localPosition = new Vector3(0, TipStartY, 0);
        var text = line.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.text = tipStr ?? "";
        line.transform.DOLocalMoveY(TipEndY, TipRiseDur).SetUpdate(true).OnComplete(static go => GameObject.Destroy(go), line);
    }

    /// <summary>The item window with this picture; it closes 2 s after the call.</summary>
    public static void ShowGetItemWindow(Sprite? sprite) => Instance?.OpenItemWindow(sprite);

    private void OpenItemWindow(Sprite? sprite)
    {
        if (getItemWindow == null) return;
        var window = getItemWindow.transform;
        if (getItemImg != null) getItemImg.sprite = sprite;
        getItemWindow.SetActive(true);
        // A second call restarts the opening on the same window; the first call's close still comes at its time.
        world.Tweens.KillTarget(window);
        window.DOScale(1f, WindowOpenDur).SetUpdate(true);
        world.Scheduler.Add(this, ImgPopDelay, static tip => tip.PopItemImage(), this, unscaled: true);
        world.Scheduler.Add(this, WindowCloseAt, static tip => tip.CloseItemWindow(), this, unscaled: true);
    }

    private void PopItemImage()
    {
        // A pop that falls due after the window closed (a second call near the close) leaves it closed.
        if (getItemImg == null || getItemWindow == null || !getItemWindow.activeSelf) return;
        var img = getItemImg.transform;
        world.Tweens.KillTarget(img);
        img.DOScale(1f, ImgPopDur).SetUpdate(true);
    }

    private void CloseItemWindow()
    {
        if (getItemWindow == null) return;
        var window = getItemWindow.transform;
        world.Tweens.KillTarget(window);
        window.DOScale(0f, WindowCloseDur).SetUpdate(true).OnComplete(static tip => tip.ItemWindowClosed(), this);
    }

    private void ItemWindowClosed()
    {
        if (getItemImg != null)
        {
            world.Tweens.KillTarget(getItemImg.transform);
            getItemImg.transform.localScale = Vector3.Zero;
        }
        getItemWindow?.SetActive(false);
    }

}
