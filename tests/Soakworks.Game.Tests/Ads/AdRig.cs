/*
 * Gives the advertisement tests a network they play by hand and a running world to put it in. Load
 * and Show only record what the game asks for; the test reads those records and answers through
 * Send, which calls the listener on the test's own thread. AdRig registers the audio device and
 * the network, loads a scene, and only then gets the service and starts collecting grants.
 */
using System.Collections.Concurrent;
using Soakworks.Engine.Audio;
using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Ads;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Ads;

/// <summary>A network the test plays: it records what the game asks for; the test sends the callbacks.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    /// <summary>
    /// Raised before use, so the first id is 1 and 0 can stand for no load.
    /// </summary>
    private long _nextId;
    public IAdNetworkListener? listener;
    public bool reachable = true;
    public readonly ConcurrentQueue<(AdFormat format, long id)> loads = new();
    public readonly ConcurrentQueue<(AdFormat format, long id)> shows = new();

    public bool isNotAd => false;
    public bool isNetworkReachable => reachable;
    public void Start(IAdNetworkListener l) => listener = l;

    public long Load(AdFormat format)
    {
        long id = Interlocked.Increment(ref _nextId);
        loads.Enqueue((format, id));
        return id;
    }

    public void Show(AdFormat format, long adId) => shows.Enqueue((format, adId));
    public void Update(double realTime) { }
    public void Dispose() { }

    /// <summary>
    /// Works only after Start has run, since the listener is null until then.
    /// </summary>
    public void Send(AdEventKind kind, AdFormat format, long id) => listener!.OnAdEvent(new AdEvent(kind, format, id));

    /// <summary>
    /// The queue lists requests in order of arrival, so the last match is the newest.
    /// </summary>
    public long LastLoad(AdFormat format) => loads.Where(l => l.format == format).Select(l => l.id).DefaultIfEmpty(0).Last();
}

/// <summary>A live scene with the advertisement service on the given network (null: advertisements off),
/// an audio manager on a recording device, and the grants it raised.</summary>
internal sealed class AdRig : IDisposable
{
    public readonly GameTestWorld t;
    public readonly RecordingAudio audio = new();
    public readonly List<RewardGranted> grants = new();
    public readonly AdsManager ads;
    private EventSubscription _sub;

    /// <summary>
    /// The services are registered first, so the scene and the advertisement service find them when
    /// they are created.
    /// </summary>
    public AdRig(IAdNetwork? network = null, string scene = "Scene1", IKeyValueStore? store = null)
    {
        t = new GameTestWorld(store: store);
        world.Services.Set<IAudioPlayer>(audio);
        if (network != null) world.Services.Set(network);
        t.Load(scene, _ => new GameObject("Audio").AddComponent<AudioManager>());
        ads = AdsManager.GetOrCreate(world);
        _sub = world.Events.On<RewardGranted>(g => grants.Add(g));
        t.Frames(1);
    }

    public World world => t.world;
    public AdMobManager adMob => ads.adMob!;

    public void Dispose()
    {
        _sub.Dispose();
        t.Dispose();
    }
}
