using Soakworks.Engine.Randomness;

namespace Soakworks.Game.Ads;

/// <summary>How the simulated ad network behaves (the testers' options).</summary>
public sealed class AdNetworkSettings
{
    public const double DefaultFill = 0.9;
    public const double DefaultLatency = 2.0;
    public const double MaxLatency = 60.0;
    public const double DefaultFail = 0.05;
    public const float DefaultAdSeconds = 5f;

    /// <summary>Share of loads for which the network has an advertisement (0–1); the rest fail with "no fill".</summary>
    public double fill = DefaultFill;

    /// <summary>Mean seconds of real time a load takes (0–60); each draws uniformly from half to one and a half of it.</summary>
    public double latency = DefaultLatency;

    /// <summary>Share of loads that fail with a network error (0–1), drawn before the fill.</summary>
    public double fail = DefaultFail;

    /// <summary>Seconds an advertisement plays before its reward is earned (or, for an interstitial, it ends).</summary>
    public float adSeconds = DefaultAdSeconds;

    /// <summary>Seed of the network's own random source (loads' latency and outcome).</summary>
    public int seed = 1;

    /// <summary>The overlay closes itself after the end (a run with nobody to press close).</summary>
    public bool autoCloseAtEnd;
}

/// <summary>Puts an advertisement on screen and tells the network what the viewer does (main thread).</summary>
public interface IAdPresenter
{
    /// <summary>Shows <paramref name="adId"/>; calls <see cref="SimulatedAdNetwork.ViewerEarned"/> when a rewarded
    /// one has played to its end and <see cref="SimulatedAdNetwork.ViewerClosed"/> when it is closed.</summary>
    void Present(SimulatedAdNetwork network, AdFormat format, long adId, float seconds);
}

/// <summary>
/// Stands in for an ad network's SDK: loads take a random latency and fail at the configured rates, a shown
/// advertisement is put on screen by the presenter (the overlay), and every callback is delivered on the
/// network's own thread, as a real SDK does. Times are the world's real (unscaled) time, so a headless run
/// sees the same network as the window. To keep a seeded run repeatable, <see cref="Update"/> hands the frame's
/// due callbacks to that thread and waits until it has delivered them.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly record struct Pending(double due, AdEvent e);

    private readonly AdNetworkSettings _settings;
    private readonly GameRandom _random;
    private readonly List<Pending> _pending = new();
    private readonly Dictionary<long, AdFormat> _loaded = new();
    private readonly List<AdEvent> _batch = new();
    private readonly List<AdEvent> _scripted = new();
    private readonly object _gate = new();
    private readonly SemaphoreSlim _work = new(0);
    private readonly ManualResetEventSlim _delivered = new(true);
    private Thread? _thread;
    private IAdNetworkListener? _listener;
    private long _nextId;
    private double _now;
    private bool _stopping;

    public SimulatedAdNetwork(AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _random = new GameRandom(unchecked(settings.seed * 31 + 7));
    }

    public AdNetworkSettings settings => _settings;

    /// <summary>Puts advertisements on screen; none: a viewer who always watches to the end.</summary>
    public IAdPresenter? presenter { get; set; }

    /// <summary>A replay: loads answer the recorded ids and the callbacks are the recorded ones, in the frames
    /// they were handled in; nothing is drawn from the network's random source. The overlay still shows.</summary>
    public IAdScript? script { get; set; }

    public bool isNotAd => false;
    public bool isNetworkReachable => script?.NextReachable() ?? true;

    /// <summary>The managed thread id callbacks are delivered on (tests).</summary>
    public int deliveryThreadId { get; private set; }

    public void Start(IAdNetworkListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listener = listener;
        if (_thread != null) return;
        _thread = new Thread(Deliver) { IsBackground = true, Name = "Ad network" };
        _thread.Start();
    }

    public long Load(AdFormat format)
    {
        if (script != null)
        {
            long answered = script.NextLoadId(format);
            _loaded[answered] = format;
            return answered;
        }
        long id = ++_nextId;
        double latency = _settings.latency * _random.Range(0.5f, 1.5f);
        AdEvent e;
        if (_settings.fail > 0 && _random.Value() < _settings.fail) e = new AdEvent(AdEventKind.FailedToLoad, format, id, "network error");
        else if (_settings.fill < 1 && _random.Value() >= _settings.fill) e = new AdEvent(AdEventKind.FailedToLoad, format, id, "no fill");
        else
        {
            e = new AdEvent(AdEventKind.Loaded, format, id);
            _loaded[id] = format;
        }
        _pending.Add(new Pending(_now + latency, e));
        return id;
    }

    public void Show(AdFormat format, long adId)
    {
        // An advertisement shows once; an unknown or used one fails to show, as an SDK's would.
        if (!_loaded.Remove(adId, out var loadedAs) || loadedAs != format)
        {
            Post(new AdEvent(AdEventKind.FailedToShow, format, adId, "not loaded"));
            return;
        }
        Post(new AdEvent(AdEventKind.Opening, format, adId));
        if (presenter != null) presenter.Present(this, format, adId, _settings.adSeconds);
        else if (script == null)
        {
            if (format == AdFormat.Rewarded) _pending.Add(new Pending(_now + _settings.adSeconds, new AdEvent(AdEventKind.Earned, format, adId)));
            _pending.Add(new Pending(_now + _settings.adSeconds, new AdEvent(AdEventKind.Closed, format, adId)));
        }
    }

    /// <summary>The viewer watched <paramref name="adId"/> to its end (main thread, from the presenter).</summary>
    public void ViewerEarned(long adId) => Post(new AdEvent(AdEventKind.Earned, AdFormat.Rewarded, adId));

    /// <summary>The viewer closed <paramref name="adId"/> (main thread, from the presenter).</summary>
    public void ViewerClosed(AdFormat format, long adId) => Post(new AdEvent(AdEventKind.Closed, format, adId));

    private void Post(AdEvent e)
    {
        if (script == null) _pending.Add(new Pending(_now, e));
    }

    public void Update(double realTime)
    {
        _now = realTime;
        if (script != null)
        {
            _scripted.Clear();
            script.TakeDue(_scripted);
            for (int i = 0; i < _scripted.Count; i++) _pending.Add(new Pending(realTime, _scripted[i]));
        }
        if (_pending.Count == 0 || _listener == null || _thread == null) return;
        // Due callbacks in the order they fell due (equal times keep the order they were made in).
        lock (_gate)
        {
            // Appended: a batch the thread has not taken yet (after a timeout) is delivered with this one.
            int before = _batch.Count;
            int kept = 0;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.due <= realTime) _batch.Add(p.e);
                else _pending[kept++] = p;
            }
            _pending.RemoveRange(kept, _pending.Count - kept);
            if (_batch.Count == before) return;
            _delivered.Reset();
        }
        _work.Release();
        // Delivery normally takes microseconds; a listener that hangs must not freeze the game.
        _delivered.Wait(TimeSpan.FromSeconds(2));
    }

    private void Deliver()
    {
        deliveryThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            _work.Wait();
            lock (_gate)
            {
                if (_stopping) return;
                for (int i = 0; i < _batch.Count; i++)
                {
                    try
                    {
                        _listener!.OnAdEvent(_batch[i]);
                    }
                    catch (Exception ex)
                    {
                        Engine.Diagnostics.Log.Error($"ad network listener threw: {ex}");
                    }
                }
                _batch.Clear();
                _delivered.Set();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) _stopping = true;
        _work.Release();
        _thread?.Join(TimeSpan.FromSeconds(2));
        _thread = null;
    }
}
