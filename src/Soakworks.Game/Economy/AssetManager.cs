using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;
using Soakworks.Engine.UI;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Economy;

/// <summary>
/// The map's money wallet, the only holder of money. <see cref="moneyCount"/> is the true balance, saved on
/// every change; <see cref="showMoneyCount"/> is the balance on display, which every price test reads. Gains
/// reach the true balance at once and the display as their images land; unlock payments leave the display step
/// by step (<see cref="PushMoney"/>) and the true balance when the payment ends (<see cref="SavePushMoney"/>).
/// At every moment <c>moneyCount + pushMoneyCount == showMoneyCount + inFlightMoney</c>, and neither balance is
/// ever negative (<see cref="CheckInvariant"/>).
/// </summary>
public sealed class AssetManager : Component
{
    public const int StartMoneyScene1 = 80;
    public const int StartMoneyOtherMaps = 2000;
    public const int BurstImageCount = 10;

    public static AssetManager? Instance => World.Current?.Instances.Get<AssetManager>();

    /// <summary>The true balance; saved under the per-map key "moneyCount" on every change.</summary>
    public int moneyCount;

    /// <summary>The balance on display; every price test reads it.</summary>
    public int showMoneyCount;

    /// <summary>Money paid into unlock zones and not yet taken from <see cref="moneyCount"/>; 0 or negative.</summary>
    public int pushMoneyCount;

    /// <summary>Amount per step of the running unlock payment; set by the unlocking object.</summary>
    public int perPushCount;

    /// <summary>The balance label (its text component, or the first one under it, shows
    /// <see cref="showMoneyCount"/> with thousands grouping).</summary>
    public GameObject? moneyText;

    /// <summary>The money icon of the balance bar, where flying images end.</summary>
    public Transform? moneyImgTarPoint;

    /// <summary>Parent of flying images and floating texts.</summary>
    public Transform? moneyImgParent;

    /// <summary>The balance bar; it pulses when money arrives.</summary>
    public Transform? moneyBar;

    public Prefab? moneyImgTemplate;
    public Prefab? getMoneyTextTemplate;

    /// <summary>Start point of the reward burst.</summary>
    public Transform? moneyImgSpawnPoint;

    private readonly List<MoneyFlight> _flights = new(32);
    private readonly Stack<GameObject> _spareImages = new();
    private readonly Stack<GameObject> _spareTexts = new();
    private Vector3 _imageTemplateScale = Vector3.One;
    private bool _imageScaleKnown;
    private float _pulseAge = -1f;
    private string _label = "";
    private string _savedKey = "";
    private Text? _moneyLabel;
    private GameObject? _moneyLabelOf;

    /// <summary>What the balance label reads (also when no label object exists, as in headless tests).</summary>
    public string moneyTextValue => _label;

    /// <summary>Money carried by images still in the air; the display gains it as they land.</summary>
    public int inFlightMoney { get; private set; }

    /// <summary>Animations running (images and floating texts).</summary>
    public int runningAnimationCount => _flights.Count;

    /// <summary>The last floating amount shown ("+$30", "-$200"), for the report and tests.</summary>
    public string lastFloatingText { get; private set; } = "";

    /// <summary>Called whenever a money image starts moving (the coin sound); the audio feature sets it.</summary>
    public static Action? playGetMoneySound
    {
        get => S.playGetMoneySound;
        set => S.playGetMoneySound = value;
    }

    private sealed class Shared
    {
        public Action? playGetMoneySound;
    }

    private static Shared S => World.Current?.Instances.GetOrNew<Shared>() ?? new Shared();


    protected override void OnCreate()
    {
        world.Instances.Set(this);
        FindBalanceBar();
        // The key is fixed for the wallet's life: the next map's prefix is set while this map is still shown.
        _savedKey = SceneData.StoredKey(SaveKeys.Map.moneyCount);
        int start = StartMoney(SceneData.sceneID);
        moneyCount = showMoneyCount = ReadSavedBalance(start);
        pushMoneyCount = 0;
    }

    protected override void OnStart() => UpdateMoneyText();

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    // References left empty are looked up by the names the main screen gives its balance bar.
    private void FindBalanceBar()
    {
        var scene = gameObject.scene;
        if (scene == null) return;
        moneyBar ??= FindInScene(scene, "MoneyBar");
        moneyImgTarPoint ??= moneyBar?.Find("MoneyImg") ?? FindInScene(scene, "MoneyImg");
        moneyText ??= (moneyBar?.Find("MoneyText") ?? FindInScene(scene, "MoneyText"))?.gameObject;
        moneyImgParent ??= FindInScene(scene, "MoneyImgParent");
        moneyImgSpawnPoint ??= FindInScene(scene, "MoneyImgSpawnPoint");
    }

    private static Transform? FindInScene(Scene scene, string name)
    {
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i].transform;
            if (t.gameObject.name == name) return t;
            var found = t.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Money a map starts with before its first change: 80 on "Scene1", 2000 on any other map.</summary>
    public static int StartMoney(string mapName) => mapName == "Scene1" ? StartMoneyScene1 : StartMoneyOtherMaps;

    // A damaged balance (a text, a float, a negative number) never crashes the map and never loses the value:
    // what can be read is used, the rest is kept under a backup key with one warning.
    private static int ReadSavedBalance(int start)
    {
        const string key = SaveKeys.Map.moneyCount;
        var store = SceneData.Store;
        var full = SceneData.StoredKey(key);
        switch (store.KindOf(full))
        {
            case StoreValueKind.None:
                return start;
            case StoreValueKind.Int:
                int saved = store.GetInt(full);
                if (saved >= 0) return saved;
                Log.Warning($"Saved balance '{full}' is negative ({saved}); the wallet starts at 0.");
                return 0;
            case StoreValueKind.Float:
                float f = store.GetFloat(full);
                if (float.IsFinite(f) && f >= 0 && f <= int.MaxValue) return (int)f;
                break;
            default:
                if (int.TryParse(store.GetString(full), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) && parsed >= 0)
                    return parsed;
                break;
        }
        var backup = full + RecordStore.BackupSuffix;
        var raw = store.KindOf(full) == StoreValueKind.Float
            ? store.GetFloat(full).ToString(CultureInfo.InvariantCulture)
            : store.GetString(full);
        store.SetString(backup, raw);
        Log.Warning($"Saved balance '{full}' is unreadable ('{raw}'); the wallet starts at {start} and the old value is kept under '{backup}'.");
        return start;
    }

    /// <summary>Money gained and money paid out since the map loaded (run figures; not saved).</summary>
    public long totalEarned { get; private set; }
    public long totalSpent { get; private set; }

    /// <summary>The true balance changes by <paramref name="changeValue"/> and is saved at once.</summary>
    public void UpdateAndSaveMoneyData(int changeValue)
    {
        if (changeValue > 0) totalEarned += changeValue;
        else totalSpent -= changeValue;
        moneyCount += changeValue;
        Save();
    }

    private void Save()
    {
        if (_savedKey.Length == 0) _savedKey = SceneData.StoredKey(SaveKeys.Map.moneyCount);
        SceneData.Store.SetInt(_savedKey, moneyCount);
    }

    public void UpdateMoneyText()
    {
        _label = CommonUnit.IntegerFormat(showMoneyCount);
        if (_moneyLabelOf != moneyText)
        {
            _moneyLabelOf = moneyText;
            _moneyLabel = LabelOf(moneyText);
        }
        if (_moneyLabel != null) _moneyLabel.text = _label;
    }

    /// <summary>Credits a reward at once and plays the ten-image burst; the display rises as each image lands
    /// (nine add a tenth of the amount, the last adds the rest).</summary>
    public void GetMoneyAni(int getCount)
    {
        if (getCount < 0) return;
        getCount = Math.Min(getCount, Headroom());
        int perCount = getCount / BurstImageCount;
        int remainCount = getCount - (BurstImageCount - 1) * perCount;
        UpdateAndSaveMoneyData(getCount);

        var spawnWorld = moneyImgSpawnPoint?.position ?? Vector3.Zero;
        var target = moneyImgTarPoint?.position ?? Vector3.Zero;
        for (int i = 0; i < BurstImageCount; i++)
        {
            var image = TakeImage();
            var flight = new MoneyFlight
            {
                kind = MoneyFlightKind.Burst,
                image = image,
                amount = i < BurstImageCount - 1 ? perCount : remainCount,
                delay = i * MoneyFlight.BurstStep,
                spread = new Vector3(world.Random.Range(-150f, 150f), world.Random.Range(-150f, 150f), 0f),
                target = target,
                startScale = _imageTemplateScale,
            };
            if (image != null)
            {
                image.transform.position = spawnWorld;
                image.transform.localRotation = Quaternion.Identity;
                image.transform.localScale = _imageTemplateScale;
                flight.startLocal = image.transform.localPosition;
            }
            Launch(flight);
        }
    }

    /// <summary>The floating "+$" text of a gain (amount in plain digits).</summary>
    public void GetMoneyTextAni(int count) => FloatText(AmountText(s_gainTexts, "+$", count));

    /// <summary>Credits one collected money stack: saved at once, shown when its image reaches the bar.</summary>
    public void PickMoney(int count)
    {
        if (count < 0) return;
        count = Math.Min(count, Headroom());
        UpdateAndSaveMoneyData(count);

        var image = TakeImage();
        var flight = new MoneyFlight
        {
            kind = MoneyFlightKind.Pick,
            image = image,
            amount = count,
            spread = new Vector3(world.Random.Range(-50f, 50f), world.Random.Range(50f, 150f), 0f),
            target = moneyImgTarPoint?.position ?? Vector3.Zero,
            soundPlayed = true,
        };
        if (image != null)
        {
            image.transform.localPosition = flight.spread;
            image.transform.localRotation = Quaternion.Identity;
            image.transform.localScale = Vector3.One;
            flight.lastLegStart = image.transform.position;
        }
        Launch(flight);

        GetMoneyTextAni(count);
        PlayGetMoneySound();
    }

    /// <summary>
    /// Spends money from both balances, with the "-$" text. Callers test <see cref="showMoneyCount"/> first;
    /// a cost the display cannot cover (or a negative one) does nothing and returns false, so no caller can
    /// drive the wallet below zero.
    /// </summary>
    public bool CostMoney(int count)
    {
        if (count < 0 || count > showMoneyCount) return false;
        UpdateAndSaveMoneyData(-count);
        showMoneyCount -= count;
        UpdateMoneyText();
        FloatText(AmountText(s_costTexts, "-$", count));
        return true;
    }

    /// <summary>
    /// One step of an unlock payment: the display drops and the amount is recorded as pending; the true balance
    /// is untouched until <see cref="SavePushMoney"/>. Returns the amount taken, which is <paramref name="pushCount"/>
    /// unless the display holds less (then all of it; nothing for a negative request).
    /// </summary>
    public int PushMoney(int pushCount)
    {
        int pay = Math.Clamp(pushCount, 0, Math.Max(0, showMoneyCount));
        showMoneyCount -= pay;
        pushMoneyCount -= pay;
        UpdateMoneyText();
        PlayGetMoneySound();
        return pay;
    }

    /// <summary>Ends an unlock payment: the pending amount leaves the true balance, which is saved.</summary>
    public void SavePushMoney()
    {
        totalSpent -= pushMoneyCount;
        moneyCount += pushMoneyCount;
        pushMoneyCount = 0;
        Save();
    }

    public void StartPushMoney() => pushMoneyCount = 0;

    /// <summary>Pulses the balance bar: 1 → 1.03 in 0.05 s → 1 in 0.1 s, restarting a running pulse.</summary>
    public void MoneyBarAni()
    {
        _pulseAge = 0f;
        if (moneyBar != null) moneyBar.localScale = Vector3.One;
    }

    /// <summary>
    /// The wallet's books balance: the true balance plus pending payments equals the display plus the money in
    /// the air, and no balance is negative. The autoplay report calls this every frame.
    /// </summary>
    public bool CheckInvariant() =>
        (long)moneyCount + pushMoneyCount == (long)showMoneyCount + inFlightMoney
        && moneyCount >= 0 && showMoneyCount >= 0 && pushMoneyCount <= 0 && inFlightMoney >= 0;

    /// <summary>The balances in one line, for a failed check's message.</summary>
    public string DescribeBalances() =>
        $"moneyCount {moneyCount}, pushMoneyCount {pushMoneyCount}, showMoneyCount {showMoneyCount}, in flight {inFlightMoney}";

    protected override void OnUpdate()
    {
        float dt = world.Clock.unscaledDeltaTime;
        AdvancePulse(dt);
        if (_flights.Count == 0) return;

        var flights = CollectionsMarshal.AsSpan(_flights);
        int kept = 0;
        for (int i = 0; i < flights.Length; i++)
        {
            ref var f = ref flights[i];
            f.age += dt;
            if (f.age >= f.duration)
            {
                Land(ref f);
                continue;
            }
            Animate(ref f);
            if (kept != i) flights[kept] = f;
            kept++;
        }
        _flights.RemoveRange(kept, _flights.Count - kept);
    }

    private void Launch(in MoneyFlight flight)
    {
        _flights.Add(flight);
        if (flight.kind != MoneyFlightKind.Text) inFlightMoney += flight.amount;
    }

    private void Animate(ref MoneyFlight f)
    {
        var t = f.image?.transform;
        switch (f.kind)
        {
            case MoneyFlightKind.Burst:
            {
                float local = f.age - f.delay;
                if (local >= 0f && !f.soundPlayed)
                {
                    f.soundPlayed = true;
                    PlayGetMoneySound();
                }
                if (t == null) return;
                // The scale runs from the start of the sequence, alongside the stagger wait.
                t.localScale = Vector3.Lerp(f.startScale, Vector3.One, WalletEase.OutQuad(f.age / MoneyFlight.BurstOut));
                if (local < 0f) return;
                if (local < MoneyFlight.BurstOut)
                {
                    t.localPosition = Vector3.Lerp(f.startLocal, f.spread, WalletEase.OutQuad(local / MoneyFlight.BurstOut));
                    return;
                }
                t.localPosition = f.spread;
                float back = local - MoneyFlight.BurstOut - MoneyFlight.BurstHold;
                if (back < 0f) return;
                if (!f.lastLegStarted)
                {
                    f.lastLegStarted = true;
                    f.lastLegStart = t.position;
                }
                t.position = Vector3.Lerp(f.lastLegStart, f.target, WalletEase.OutQuad(back / MoneyFlight.BurstIn));
                return;
            }
            case MoneyFlightKind.Pick:
                if (t != null) t.position = Vector3.Lerp(f.lastLegStart, f.target, WalletEase.OutQuad(f.age / MoneyFlight.PickFly));
                return;
            default:
                if (t != null) t.localPosition = Vector3.Lerp(f.startLocal, f.spread, WalletEase.OutQuad(f.age / MoneyFlight.TextFloat));
                return;
        }
    }

    private void Land(ref MoneyFlight f)
    {
        if (f.kind == MoneyFlightKind.Burst && !f.soundPlayed) PlayGetMoneySound();
        if (f.image != null)
        {
            f.image.SetActive(false);
            (f.kind == MoneyFlightKind.Text ? _spareTexts : _spareImages).Push(f.image);
            f.image = null;
        }
        if (f.kind == MoneyFlightKind.Text) return;
        inFlightMoney -= f.amount;
        showMoneyCount += f.amount;
        UpdateMoneyText();
        MoneyBarAni();
    }

    private void FloatText(string text)
    {
        lastFloatingText = text;
        var label = TakeText();
        var flight = new MoneyFlight
        {
            kind = MoneyFlightKind.Text,
            image = label,
            startLocal = new Vector3(100f, 200f, 0f),
            spread = new Vector3(world.Random.Range(150f, 200f), world.Random.Range(340f, 400f), 0f),
        };
        if (label != null)
        {
            label.transform.localPosition = flight.startLocal;
            label.transform.localScale = Vector3.One;
            SetLabel(label, text);
        }
        Launch(flight);
    }

    private void AdvancePulse(float dt)
    {
        if (_pulseAge < 0f) return;
        _pulseAge += dt;
        float s;
        if (_pulseAge < 0.05f) s = 1f + 0.03f * WalletEase.OutQuad(_pulseAge / 0.05f);
        else if (_pulseAge < 0.15f) s = 1.03f - 0.03f * WalletEase.OutQuad((_pulseAge - 0.05f) / 0.1f);
        else { s = 1f; _pulseAge = -1f; }
        if (moneyBar != null) moneyBar.localScale = new Vector3(s, s, s);
    }

    // Images and texts are kept for reuse rather than destroyed, so collecting money allocates nothing.
    private GameObject? TakeImage()
    {
        if (moneyImgTemplate == null) return null;
        GameObject go;
        if (_spareImages.Count > 0)
        {
            go = _spareImages.Pop();
            go.SetActive(true);
        }
        else
        {
            go = moneyImgTemplate.Create(moneyImgParent);
            if (!_imageScaleKnown)
            {
                _imageTemplateScale = go.transform.localScale;
                _imageScaleKnown = true;
            }
        }
        go.transform.SetAsLastSibling();
        return go;
    }

    private GameObject? TakeText()
    {
        if (getMoneyTextTemplate == null) return null;
        GameObject go;
        if (_spareTexts.Count > 0)
        {
            go = _spareTexts.Pop();
            go.SetActive(true);
        }
        else
        {
            go = getMoneyTextTemplate.Create(moneyImgParent);
        }
        go.transform.SetAsLastSibling();
        return go;
    }

    // Use prices repeat all game long; their "+$" texts are made once.
    private static readonly string?[] s_gainTexts = new string?[1024];
    private static readonly string?[] s_costTexts = new string?[1024];

    private static string AmountText(string?[] cache, string sign, int count)
    {
        if ((uint)count >= (uint)cache.Length) return sign + count.ToString(CultureInfo.InvariantCulture);
        return cache[count] ??= sign + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Room left below the largest balance, so a huge gain cannot wrap a balance round to negative.</summary>
    private int Headroom() => (int)Math.Max(0L, int.MaxValue - Math.Max((long)moneyCount, (long)showMoneyCount + inFlightMoney));

    private static void PlayGetMoneySound() => playGetMoneySound?.Invoke();

    private static Text? LabelOf(GameObject? go) => go == null ? null : go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(includeInactive: true);

    private static void SetLabel(GameObject? go, string text)
    {
        var label = LabelOf(go);
        if (label != null) label.text = text;
    }
}
