/*
 * Keeps the floor supplied with power-ups and runs the effect of each one used.
 * MetaFeaturesStarted begins a spawn chain that reschedules itself; GenerateProp takes a kind from
 * propTypePool and a point from propPointList, and Prop gives them back through RecycleType and
 * Removed. ShowPropPanel notes the chosen prop, TriggerBtnOnclick asks for an ad with its kind,
 * and a RewardGranted event leads to TriggerEffect. A timed kind then stays in usingPropTypeList
 * until EffectEnd, which its bar calls or, without a bar, the scheduler.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Facilities;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Props;

/// <summary>
/// The power-ups on the floor: one appears every 15–45 s of game time (at most three stand at once, at most one
/// of each kind on the floor or in effect) at a free prop point. Stopping on one opens its panel; a rewarded ad
/// uses it. Five kinds run a timed effect with a countdown bar at the side, set through <see cref="Boosts"/>;
/// the vacuum pulls every money stack to the player at once. Nothing of it is saved.
/// </summary>
public sealed class PropManager : Component
{
    public const int MaxPropsOnFloor = 3;
    public const float MinSpawnDelay = 15f;
    public const float MaxSpawnDelay = 45f;
    public const float WindowShowDur = 1f;
    public const float WindowFlyDur = 0.75f;
    public const string PropPointsGroup = "PropPoints";

    /// <summary>
    /// Looked up in the current world on each use and null when there is no world, which is why
    /// callers use ?. on it.
    /// </summary>
    public static PropManager? Instance => World.Current?.Instances.Get<PropManager>();

    /// <summary>Effect durations in seconds of game time; none for the vacuum.</summary>
    public static readonly IReadOnlyDictionary<PropType, int> propCountdownTimes = new Dictionary<PropType, int>
    {
        [PropType.FourleafClover] = 300,
        [PropType.RunningShoes] = 600,
        [PropType.DiscountCoupon] = 600,
        [PropType.CannedSpinach] = 600,
        [PropType.Safe] = 300,
    };

    /// <summary>The localization term of each kind's verb.</summary>
    public static string VerbOf(PropType type) => type switch
    {
        PropType.FourleafClover => "PickUp",
        PropType.RunningShoes => "Wear",
        PropType.DiscountCoupon => "Issue",
        PropType.CannedSpinach => "Eat",
        _ => "Use",
    };

    public const float RunningShoesBonus = 2f;
    public const float DiscountCustomerSpeed = 6f;
    public const int CannedSpinachBonus = 5;

    /// <summary>
    /// Kinds that the next spawn may draw from; a kind is taken out when its prop is created.
    /// </summary>
    public readonly List<PropType> propTypePool = new();
    /// <summary>
    /// Timed kinds from the moment the reward is granted until EffectEnd, so the pop-up time before
    /// the effect starts counts too.
    /// </summary>
    public readonly List<PropType> usingPropTypeList = new();
    /// <summary>
    /// The prop whose panel was opened last; Removed sets it to null when that prop leaves the
    /// floor.
    /// </summary>
    public Prop? curSelectProp;
    public PropType curPropType;

    public bool isFourleafClover, isRunningShoes, isDiscountCoupon, isCannedSpinach, isSafe;

    /// <summary>The six templates, indexed by kind.</summary>
    public readonly Prefab?[] propTemplates = new Prefab?[6];
    /// <summary>
    /// Free points only: GenerateProp takes one out and Removed puts it back.
    /// </summary>
    public readonly List<Transform> propPointList = new();
    /// <summary>
    /// Props that still count towards MaxPropsOnFloor; one that is shrinking away has already been
    /// taken out.
    /// </summary>
    public readonly List<Prop> propList = new();
    /// <summary>
    /// Indexed by kind. The vacuum's slot stays null, as it has no timed effect to show.
    /// </summary>
    public readonly PropCountdownGrid?[] propCountdownGrids = new PropCountdownGrid?[6];

    public GameObject? propCanvas;
    public Transform? propPanel;
    public LocalizedText? descriptionText;
    public LocalizedText? effectText;
    public LocalizedText? triggerBtnText;
    public Image? propImg;
    public Transform? getPropWindow;
    public Image? getPropImg;
    public Transform? countdownGridGroup;

    /// <summary>Props used since the map started (the vacuum included).</summary>
    public int propsUsed { get; private set; }

    private EventSubscription _meta, _grants;
    private bool _timerStarted;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnEnable()
    {
        // Drops subscriptions from an earlier enable, so that one event never runs a handler
        // twice.
        _meta.Dispose();
        _grants.Dispose();
        _meta = world.Events.On<MetaFeaturesStarted>(_ => StartTimer());
        _grants = world.Events.On<RewardGranted>(OnRewardGranted);
    }

    protected override void OnDisable()
    {
        _meta.Dispose();
        _grants.Dispose();
    }

    protected override void OnStart()
    {
        propTypePool.Clear();
        foreach (var t in Enum.GetValues<PropType>()) propTypePool.Add(t);
        // Points already in the list win; the map's group is read only when the list is empty.
        if (propPointList.Count == 0 && MapRoot.Instance is { } map)
        {
            var points = map.GetPoints(PropPointsGroup);
            for (int i = 0; i < points.Count; i++) propPointList.Add(points[i]);
        }
        if (propCanvas != null) propCanvas.SetActive(false);
        // If the features started before this component subscribed, the event has already passed,
        // so the state is checked here as well.
        if (MetaStart.Of(world).started) StartTimer();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    private void StartTimer()
    {
        // Both the event and OnStart can get here; a second pass would run two spawn chains side
        // by side and double the rate.
        if (_timerStarted) return;
        _timerStarted = true;
        DelayGenerateProp();
    }

    // ---- spawning ------------------------------------------------------------------------------------------

    public void DelayGenerateProp() =>
        world.Scheduler.Add(this, world.Random.Range(MinSpawnDelay, MaxSpawnDelay), static m => m.GenerateProp(), this);

    /// <summary>One spawn attempt; the next is always scheduled.</summary>
    public void GenerateProp()
    {
        // Scheduled before the checks below, so an attempt that returns early does not end the
        // chain.
        DelayGenerateProp();
        if (propTypePool.Count == 0 || propList.Count >= MaxPropsOnFloor || propPointList.Count == 0) return;
        var type = propTypePool[world.Random.Range(0, propTypePool.Count)];
        var template = propTemplates[(int)type];
        // Returns before the pool and the point list are touched, so nothing is lost when a kind
        // has no template.
        if (template == null) return;
        propTypePool.Remove(type);
        var point = propPointList[world.Random.Range(0, propPointList.Count)];
        propPointList.Remove(point);
        var go = template.Create(point);
        // The prop is created as a child of its point, so a zero local position puts it exactly
        // there.
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        var prop = go.GetComponent<Prop>() ?? go.AddComponent<Prop>();
        prop.propType = type;
        propList.Add(prop);
        prop.Init(point);
    }

    /// <summary>The kind may spawn again, unless it is already waiting or its effect runs.</summary>
    public void RecycleType(PropType type)
    {
        // The check of the running list lets a prop time out while its own kind is in effect: the
        // kind is refused here and comes back through EffectEnd. The pool check keeps a kind from
        // being entered twice and drawn more often.
        if (propTypePool.Contains(type) || usingPropTypeList.Contains(type)) return;
        propTypePool.Add(type);
    }

    internal void Removed(Prop prop, Transform? point)
    {
        propList.Remove(prop);
        // The Contains check keeps a point from being listed twice, which would let two props
        // stand on it.
        if (point != null && !propPointList.Contains(point)) propPointList.Add(point);
        if (curSelectProp == prop) curSelectProp = null;
    }

    // ---- the panel -----------------------------------------------------------------------------------------

    public void ShowPropPanel(Prop prop)
    {
        curSelectProp = prop;
        curPropType = prop.propType;
        propCanvas?.SetActive(true);
        if (propPanel != null) PanelAnimation.Open(propPanel);
        if (propImg != null) propImg.sprite = PropSprites.Of(prop.propType);
        MainManager.LeftRightBarDisplayEnable(false);
        // The term is the prefix plus the kind's enum name, for example StrPropDescriptionSafe, so
        // renaming an enum member also changes the terms looked up here.
        descriptionText?.Set("StrPropDescription" + prop.propType);
        effectText?.Set("StrPropEffect" + prop.propType);
        triggerBtnText?.Set(VerbOf(prop.propType));
    }

    public void HidePropPanel()
    {
        // With a panel the canvas goes off only in the callback of the closing animation, as
        // switching it off now would hide that animation.
        if (propPanel != null) PanelAnimation.Close(propPanel, static m => m.propCanvas?.SetActive(false), this);
        else propCanvas?.SetActive(false);
        MainManager.LeftRightBarDisplayEnable(true);
    }

    /// <summary>
    /// The scale is tested too, because the canvas stays active while the panel shrinks: at a scale
    /// of 0.01 or less it already counts as closed.
    /// </summary>
    public bool isPanelOpen => propCanvas != null && propCanvas.activeSelf && propPanel != null && propPanel.localScale.X > 0.01f;

    public void CloseBtnOnclick()
    {
        AudioManager.PlayClickSound();
        HidePropPanel();
    }

    /// <summary>Asks for the ad with the prop's kind carried along.</summary>
    public void TriggerBtnOnclick()
    {
        AudioManager.PlayClickSound();
        // The panel can outlast its prop, so a prop that is gone or shrinking away asks for no ad.
        if (curSelectProp == null || curSelectProp.destroyed || curSelectProp.isLeaving) return;
        AdsManager.Instance?.ShowRewardedAd(RewardADType.Prop, (int)curSelectProp.propType);
    }

    private void OnRewardGranted(RewardGranted e)
    {
        if (e.type != RewardADType.Prop) return;
        var type = (PropType)e.selection;
        // The kind comes back as a plain int and a cast accepts any number, so undefined values
        // are dropped. A kind already in effect is ignored and its time is not extended.
        if (!Enum.IsDefined(type) || usingPropTypeList.Contains(type)) return;
        TriggerEffect(type);
    }

    // ---- effects -------------------------------------------------------------------------------------------

    /// <summary>Uses a prop of <paramref name="type"/>: the vacuum at once, the others after the pop-up flew to
    /// their bar. The prop of that kind leaves the floor and the panel closes.</summary>
    public void TriggerEffect(PropType type)
    {
        propsUsed++;
        RewardStats.Of(world).propsUsed++;
        if (type == PropType.VacuumCleaner)
        {
            FacilityManager.Instance?.AbsorbMoney();
            AudioManager.PlayVacuumCleanerSound();
            world.Events.Raise(new PropEffectStarted(type, 0f));
        }
        else
        {
            // Entered now and not in StartEffect, so a second grant of the same kind during the
            // pop-up is refused.
            usingPropTypeList.Add(type);
            PlaySound(type);
            ShowGetPropWindow(type);
            // Both steps run on unscaled time, counted from now: the window flies off after 1 s
            // and the effect starts after 1 + 0.75 = 1.75 s, when the flight ends.
            world.Scheduler.Add(this, WindowShowDur, static s => s.m.FlyWindow(s.type), (m: this, type), unscaled: true);
            world.Scheduler.Add(this, WindowShowDur + WindowFlyDur, static s => s.m.StartEffect(s.type), (m: this, type), unscaled: true);
            // The indexer throws for a kind without an entry, so every timed kind needs one in
            // propCountdownTimes.
            world.Events.Raise(new PropEffectStarted(type, propCountdownTimes[type]));
        }
        // Found first and removed after the loop, because DestoryProp calls Removed, which changes
        // propList. It stays null when the prop has already left the floor.
        Prop? onFloor = null;
        for (int i = 0; i < propList.Count; i++)
            if (propList[i].propType == type) onFloor = propList[i];
        onFloor?.DestoryProp();
        // The vacuum never enters the running list and gets no EffectEnd, so its kind goes back to
        // the pool here.
        if (type == PropType.VacuumCleaner) RecycleType(type);
        HidePropPanel();
    }

    public void ShowGetPropWindow(PropType type)
    {
        if (getPropWindow == null) return;
        if (getPropImg != null) getPropImg.sprite = PropSprites.Of(type);
        // Stops tweens left from an earlier pop-up, which would pull against the position and
        // scale set below.
        getPropWindow.DOKill();
        getPropWindow.gameObject.SetActive(true);
        getPropWindow.localPosition = Vector3.Zero;
        getPropWindow.localScale = Vector3.Zero;
        getPropWindow.DOScale(Vector3.One, 0.5f).SetUpdate(true);
    }

    private void FlyWindow(PropType type)
    {
        var bar = propCountdownGrids[(int)type];
        if (getPropWindow == null || bar == null) return;
        // Active while still at zero scale, so the bar takes its place in the column before it can
        // be seen.
        bar.gameObject.SetActive(true);
        getPropWindow.DOKill();
        getPropWindow.DOMove(bar.transform.position, WindowFlyDur).SetUpdate(true);
        getPropWindow.DOScale(Vector3.Zero, WindowFlyDur).SetUpdate(true);
    }

    private void StartEffect(PropType type)
    {
        // Does nothing if the kind was taken off the running list during the pop-up.
        if (!usingPropTypeList.Contains(type)) return;
        SetFlag(type, true);
        var bar = propCountdownGrids[(int)type];
        // The bar counts down and calls EffectEnd itself; without one, a scheduled call ends the
        // effect after the same duration.
        if (bar != null) bar.StartCountdown();
        else world.Scheduler.Add(this, propCountdownTimes[type], static s => s.m.EffectEnd(s.type), (m: this, type));
        getPropWindow?.gameObject.SetActive(false);
    }

    /// <summary>The kind's effect is over: its flag and boost go, and it may spawn again.</summary>
    public void EffectEnd(PropType type)
    {
        // Remove returns false for a kind that is not running, so a repeated call has no effect
        // and raises no second event.
        if (!usingPropTypeList.Remove(type)) return;
        // Must follow the removal above, since RecycleType refuses a kind that is still in
        // usingPropTypeList.
        RecycleType(type);
        SetFlag(type, false);
        world.Events.Raise(new PropEffectEnded(type));
    }

    /// <summary>
    /// Switches a kind's flag and its boost together; off writes 0 or false. The refresh calls come
    /// after the write to Boosts, because made earlier they would run while the old value was still
    /// in place. The vacuum has no case, as it never gets here.
    /// </summary>
    private void SetFlag(PropType type, bool on)
    {
        var boosts = Boosts.Of(world);
        switch (type)
        {
            case PropType.FourleafClover:
                isFourleafClover = on;
                boosts.extraMoneyStack = on;
                break;
            case PropType.RunningShoes:
                isRunningShoes = on;
                boosts.playerSpeedBonus = on ? RunningShoesBonus : 0f;
                PlayerController.Instance?.UpdateSpeed();
                break;
            case PropType.DiscountCoupon:
                isDiscountCoupon = on;
                boosts.customerSpeed = on ? DiscountCustomerSpeed : 0f;
                CharacterManager.Instance?.CustomersInit();
                break;
            case PropType.CannedSpinach:
                isCannedSpinach = on;
                boosts.playerCarryBonus = on ? CannedSpinachBonus : 0;
                PlayerController.Instance?.Init();
                break;
            case PropType.Safe:
                isSafe = on;
                boosts.doubleMoneySlots = on;
                FacilityManager.Instance?.FacilitiesInit();
                break;
        }
    }

    /// <summary>
    /// The vacuum is absent because TriggerEffect plays its sound in its own branch.
    /// </summary>
    private static void PlaySound(PropType type)
    {
        switch (type)
        {
            case PropType.FourleafClover: AudioManager.PlayFourleafCloverSound(); break;
            case PropType.RunningShoes: AudioManager.PlayRunningShoesSound(); break;
            case PropType.DiscountCoupon: AudioManager.PlayDiscountCouponSound(); break;
            case PropType.CannedSpinach: AudioManager.PlayCannedSpinachSound(); break;
            case PropType.Safe: AudioManager.PlaySafeSound(); break;
        }
    }
}
