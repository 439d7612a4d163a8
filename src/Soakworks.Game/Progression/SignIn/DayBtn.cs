/*
 * Shows one calendar day and turns a press on it into the action its state allows. SignIn decides
 * the state and calls one of OnSignIn, OnSignedIn, OnWait or OnReplenish, which store it in
 * signInType and restyle the button through Look. SignIn then reports whether an ad is ready,
 * which must come after the state because OnADLoading reads it. A claim goes back to SignIn, which
 * refreshes the days.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression.SignIn;

/// <summary>One day of the calendar: claimed (its reward shown), claimable (the glow turns), waiting, or to be
/// caught up by an ad.</summary>
public sealed class DayBtn : Component
{
    /// <summary>
    /// Counts from 0, so the seventh day is 6.
    /// </summary>
    public int dayNum;
    public SignInState signInType = SignInState.Wait;

    public Image? dayBtnImg;
    public CanvasGroup? transparentCG;
    public GameObject? rewardImg;
    public GameObject? acquiredImg;
    public GameObject? replenishImg;
    public Text? rewardText;
    public GameObject? ADWaitImg;
    public GameObject? randomImg;
    public GameObject? lightImg;
    public SignIn? owner;

    /// <summary>Pictures (colours here) for claimed, waiting and claimable; the seventh day has its own set.</summary>
    public static readonly Color[] dayBtnSprites =
    [
        Color.Hex("#D9D2C7"), Color.Hex("#BFD8EA"), Color.Hex("#FFD24D"),
        Color.Hex("#D9C9A7"), Color.Hex("#C9B8F0"), Color.Hex("#FF9F1C"),
    ];

    private Tween _glow;

    /// <summary>
    /// The seventh day skips the first three colours: picture 2 is entry 2 on day 0 but entry 5 on
    /// day 6.
    /// </summary>
    private Color Picture(int index) => dayBtnSprites[(dayNum == SignIn.DayCount - 1 ? 3 : 0) + index];

    public void OnSignIn()
    {
        // Set before Look, which reads it to decide whether the light goes off.
        signInType = SignInState.SignIn;
        Look(fade: false, picture: 2, random: true, reward: false, claimed: false, replenish: false);
        SetActive(lightImg, true);
        // SignIn may call this again on a refresh, and without the kill a second endless turn
        // would run on the same light.
        _glow.Kill();
        if (lightImg != null)
        {
            lightImg.transform.localRotation = Quaternion.Identity;
            // A full turn ends where it began, so with linear easing each restart joins on without
            // a visible jump.
            _glow = lightImg.transform.DOLocalRotate(new Vector3(0, 0, -360f), 2f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUpdate(true);
        }
    }

    public void OnSignedIn(int reward)
    {
        signInType = SignInState.SignedIn;
        Look(fade: true, picture: 0, random: false, reward: true, claimed: true, replenish: false);
        if (rewardText != null) rewardText.text = "x" + CommonUnit.IntegerFormat(reward);
        StopGlow();
    }

    public void OnWait()
    {
        signInType = SignInState.Wait;
        Look(fade: false, picture: 1, random: true, reward: false, claimed: false, replenish: false);
        StopGlow();
    }

    public void OnReplenish()
    {
        signInType = SignInState.Replenish;
        Look(fade: true, picture: 2, random: true, reward: false, claimed: false, replenish: true);
        StopGlow();
    }

    public void OnADLoaded() => SetActive(ADWaitImg, false);

    public void OnADLoading() => SetActive(ADWaitImg, signInType == SignInState.Replenish);

    public void SignInBtnOnclick()
    {
        AudioManager.PlayClickSound();
        switch (signInType)
        {
            case SignInState.SignedIn: Tip.ShowTip(TipType.SignedIn); break;
            case SignInState.SignIn: owner?.Sign_In(); break;
            case SignInState.Wait: Tip.ShowTip(TipType.NoYet); break;
            // The grant returns as an event to SignIn, which pays the lowest unclaimed day and not
            // necessarily this one: with 2 claims made and today at index 4, pressing day 4 fills
            // day 2.
            case SignInState.Replenish: RewardedAds.Show(RewardADType.Replenish); break;
        }
    }

    private void Look(bool fade, int picture, bool random, bool reward, bool claimed, bool replenish)
    {
        if (transparentCG != null) transparentCG.alpha = fade ? 0.6f : 1f;
        if (dayBtnImg != null) dayBtnImg.color = Picture(picture);
        SetActive(randomImg, random);
        SetActive(rewardImg, reward);
        SetActive(rewardText?.gameObject, reward);
        SetActive(acquiredImg, claimed);
        SetActive(replenishImg, replenish);
        // A catch-up day keeps its wait mark here, as the ad state applied afterwards settles it.
        if (!replenish) SetActive(ADWaitImg, false);
        if (!(signInType == SignInState.SignIn)) SetActive(lightImg, false);
    }

    private void StopGlow()
    {
        _glow.Kill();
        if (lightImg != null) lightImg.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>
    /// The glow loops without end, so it has to be stopped when its button goes.
    /// </summary>
    protected override void OnDestroy() => _glow.Kill();

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.destroyed && go.activeSelf != active) go.SetActive(active);
    }
}
