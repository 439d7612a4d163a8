using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Economy;
using Soakworks.Game.Hud;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression.SignIn;

/// <summary>
/// The seven-day sign-in calendar, shared by both maps: one money reward a day, larger later in the cycle; a
/// missed day can be caught up by a rewarded ad once today's free claim is made. It starts with the meta-game,
/// opens by itself when something can be claimed, and leaves the map once nothing more can be claimed today.
/// </summary>
public sealed class SignIn : Component
{
    public static SignIn? Instance => World.Current?.Instances.Get<SignIn>();

    /// <summary>The side bar's button that opens the panel.</summary>
    public const string SideButtonName = "SignInBtn";

    public const int DayCount = 7;

    public SignInData signInData = new();
    public int todayNum;

    public Canvas? canvas;
    public GameObject? panelBG;
    public GameObject? signInPanel;
    public Button? signInBtn;
    public GameObject? tipImg;
    public readonly List<DayBtn> dayBtnList = new();


    private EventSubscription _meta, _reward, _adState;
    private bool _started, _done;

    public bool isSignedInToday => CommonUnit.isSameDay(world.WallClock.Now, signInData.lastSignInTime);

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnEnable()
    {
        _meta = world.Events.On<MetaFeaturesStarted>(_ => InitSignIn());
        _reward = world.Events.On<RewardGranted>(e =>
        {
            if (e.type == RewardADType.Replenish) Replenish();
        });
        _adState = world.Events.On<AdReadinessChanged>(e => ApplyAdState(e.ready));
    }

    protected override void OnDisable()
    {
        _meta.Dispose();
        _reward.Dispose();
        _adState.Dispose();
    }

    protected override void OnStart()
    {
        FindButton();
        MainManager.Instance?.RegisterPanelClose(UIPanel.SignIn, CloseBtnOnclick);
        if (MetaStart.Of(world).started) InitSignIn();
        else SetActive(ButtonHolder, false);
    }

    /// <summary>The side bar's button and its marker (the meta-game may start before this comes into play).</summary>
    private void FindButton()
    {
        if (signInBtn != null || MainScreen.Instance?.FeatureButton(SideButtonName) is not { } button) return;
        signInBtn = button;
        tipImg ??= ProgressionPanel.Marker(button);
        button.onClick.AddListener(SignInBtnOnclick);
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
        MainManager.Instance?.UnregisterPanelClose(UIPanel.SignIn);
    }

    /// <summary>Reads the calendar and shows its days (once a map).</summary>
    public void InitSignIn()
    {
        if (_started || _done) return;
        _started = true;
        FindButton();
        InitData();
        UpdateDayBtn();
    }

    // ---- data ---------------------------------------------------------------------------------------------------

    public void InitData()
    {
        var store = SceneData.Store;
        var now = world.WallClock.Now;
        if (store.HasKey(SaveKeys.Global.SignIn))
        {
            ReadSignInData();
            var d = signInData;
            double days = Math.Floor(Math.Abs((now - d.firstDayTime).TotalDays));
            // A claim dated after now means the clock was set back (or the record is damaged): a new cycle, so
            // the calendar never stays locked on a day that has not come.
            bool claimInFuture = d.lastSignInTime > now && !CommonUnit.isSameDay(d.lastSignInTime, now);
            // More claims than days so far cannot happen either.
            bool tooManyClaims = d.signInCount > days + 1;
            if (days <= DayCount - 1 && now >= d.firstDayTime && !claimInFuture && !tooManyClaims)
            {
                todayNum = (int)days;
            }
            else
            {
                d.firstDayTime = now;
                d.signInCount = 0;
                d.lastSignInTime = DateTime.MinValue;
                SaveSignInData();
                todayNum = 0;
            }
        }
        else
        {
            signInData = new SignInData
            {
                firstDayTime = now.Date,
                signInCount = 0,
                lastSignInTime = DateTime.MinValue,
                fullSignInTimes = 0,
            };
            for (int i = 0; i < DayCount; i++) signInData.acquiredRewardDic[i] = 0;
            SaveSignInData();
            todayNum = 0;
            store.SetString(SaveKeys.Global.SignIn, SaveKeys.Global.SignIn);
        }
    }

    /// <summary>The saved record, brought into range; an unreadable one is kept under a backup key and a new
    /// cycle starts from today.</summary>
    public void ReadSignInData()
    {
        var store = SceneData.Store;
        var now = world.WallClock.Now;
        var read = RecordStore.Load(store, SaveKeys.Global.signInData, SignInRecords.Default.SignInData,
            () => new SignInData { firstDayTime = now, lastSignInTime = DateTime.MinValue });
        CopySignInData(read, signInData);
        var d = signInData;
        if (d.signInCount is < 0 or > DayCount)
        {
            Log.Warning($"Saved record '{SaveKeys.Global.signInData}' counts {d.signInCount} claims; it is brought into 0–{DayCount}.");
            d.signInCount = Math.Clamp(d.signInCount, 0, DayCount);
        }
        for (int i = 0; i < DayCount; i++)
            if (!d.acquiredRewardDic.TryGetValue(i, out var v) || v < 0) d.acquiredRewardDic[i] = Math.Max(0, v);
    }

    public void SaveSignInData() => RecordStore.Save(SceneData.Store, SaveKeys.Global.signInData, signInData, SignInRecords.Default.SignInData);

    public static void CopySignInData(SignInData oriData, SignInData tarData)
    {
        tarData.firstDayTime = oriData.firstDayTime;
        tarData.signInCount = oriData.signInCount;
        tarData.lastSignInTime = oriData.lastSignInTime;
        tarData.fullSignInTimes = oriData.fullSignInTimes;
        tarData.acquiredRewardDic = new Dictionary<int, int>(oriData.acquiredRewardDic ?? new Dictionary<int, int>());
    }

    /// <summary>Day index <paramref name="dayNum"/>'s reward: 50–74 (75–99 on the seventh day) times 2, 2, 3, …, 7.</summary>
    public int GetRandomReward(int dayNum)
    {
        int basis = dayNum <= 5 ? world.Random.Range(50, 75) : world.Random.Range(75, 100);
        int multiplier = dayNum <= 1 ? 2 : dayNum + 1;
        return basis * multiplier;
    }

    // ---- days -------------------------------------------------------------------------------------------------

    public void UpdateDayBtn()
    {
        SetActive(tipImg, false);
        SetActive(ButtonHolder, false);
        bool signedToday = isSignedInToday;
        int count = signInData.signInCount;
        for (int i = 0; i < dayBtnList.Count; i++)
        {
            var day = dayBtnList[i];
            if (i > todayNum)
            {
                day.OnWait();
            }
            else if (signedToday)
            {
                if (i < count) day.OnSignedIn(signInData.acquiredRewardDic.TryGetValue(i, out var r) ? r : 0);
                else
                {
                    day.OnReplenish();
                    Claimable();
                }
            }
            else
            {
                // Not signed in today: the panel opens (even when, in a cycle counted from another hour, this
                // calendar day still falls on a day already claimed).
                ShowSignInPanel();
                if (i > count) { day.OnWait(); Claimable(); }
                else if (i == count) { day.OnSignIn(); Claimable(); }
                else day.OnSignedIn(signInData.acquiredRewardDic.TryGetValue(i, out var r) ? r : 0);
            }
        }
        ApplyAdState(UIState.ReadyNow(world));
    }

    private void Claimable()
    {
        SetActive(tipImg, true);
        SetActive(ButtonHolder, true);
        ShowSignInPanel();
    }

    /// <summary>Claims the lowest unclaimed day: the free claim of today, or a catch-up after an ad.</summary>
    public void Sign_In()
    {
        int d = signInData.signInCount;
        // Nothing is due beyond today (a stray grant or a double press pays nothing).
        if (_done || d > todayNum || d >= DayCount) return;
        int reward = GetRandomReward(d);
        signInData.signInCount = d + 1;
        signInData.acquiredRewardDic[d] = reward;
        signInData.lastSignInTime = world.WallClock.Now;
        // Saved before the money, so no crash between the two can pay the day twice.
        SaveSignInData();
        if (AssetManager.Instance is { } wallet)
        {
            wallet.GetMoneyAni(reward);
            wallet.GetMoneyTextAni(reward);
        }
        ProgressionStats.Of(world).signInClaims++;
        UpdateDayBtn();
        if (tipImg == null || !tipImg.activeSelf) RemoveUntilNextStart();
    }

    /// <summary>The catch-up ad was watched.</summary>
    public void Replenish()
    {
        if (!_started || !isSignedInToday) return;
        Sign_In();
        AudioManager.PlayRewardSound();
    }

    private void RemoveUntilNextStart()
    {
        _done = true;
        world.Instances.Clear(this);
        if (MainManager.curUIPanel == UIPanel.SignIn) MainManager.TryClosePanel(UIPanel.SignIn);
        MainManager.LeftRightBarDisplayEnable(true);
        if (canvas != null) canvas.gameObject.SetActive(false);
        SetActive(panelBG, false);
        SetActive(ButtonHolder, false);
        GameObject.Destroy(gameObject);
    }

    // The advertisement buttons follow the service: ready or waiting for the network.
    private void ApplyAdState(bool ready)
    {
        if (ready) OnADLoaded();
        else OnADLoading();
    }

    public void OnADLoaded()
    {
        for (int i = 0; i < dayBtnList.Count; i++) dayBtnList[i].OnADLoaded();
    }

    public void OnADLoading()
    {
        for (int i = 0; i < dayBtnList.Count; i++) dayBtnList[i].OnADLoading();
    }

    // ---- panel ------------------------------------------------------------------------------------------------

    private GameObject? ButtonHolder => signInBtn?.transform.parent?.gameObject;

    public bool isPanelOpen => MainManager.curUIPanel == UIPanel.SignIn;

    public void SignInBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.Main) return;
        AudioManager.PlayClickSound();
        ShowSignInPanel();
    }

    public void ShowSignInPanel()
    {
        if (!MainManager.TryOpenPanel(UIPanel.SignIn)) return;
        if (canvas != null) canvas.gameObject.SetActive(true);
        SetActive(panelBG, true);
        if (signInPanel != null) PanelAnimation.Open(signInPanel.transform);
        MainManager.LeftRightBarDisplayEnable(false);
    }

    public void CloseBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.SignIn) return;
        AudioManager.PlayClickSound();
        HideSignInPanel();
    }

    public void HideSignInPanel()
    {
        MainManager.TryClosePanel(UIPanel.SignIn);
        SetActive(panelBG, false);
        if (signInPanel != null) PanelAnimation.Close(signInPanel.transform, static s => s.PanelClosed(), this);
        else PanelClosed();
        MainManager.LeftRightBarDisplayEnable(true);
    }

    private void PanelClosed()
    {
        if (MainManager.curUIPanel == UIPanel.SignIn) return;
        if (canvas != null) canvas.gameObject.SetActive(false);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.destroyed && go.activeSelf != active) go.SetActive(active);
    }
}
