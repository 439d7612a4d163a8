using System.Text.Json.Nodes;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Input;
using Soakworks.Engine.Storage;
using Soakworks.Engine.Time;
using Soakworks.Game.Ads;

namespace Soakworks.Replays;

/// <summary>
/// Plays a recording back (<c>--replay FILE</c>): each frame gets the recorded real delta, view size and input,
/// the calendar clock answers the recorded reads, and the ad network the recorded answers and callbacks. Once a
/// game second it compares the state hash with the recorded one; the first that differs is the frame where the
/// game no longer does what it did.
/// </summary>
internal sealed class ReplayPlayer : IInputSource, IAdScript
{
    private readonly ReplayData _data;
    private int _frame; // frames started
    private int _clock, _load, _reach, _event, _hash;
    private readonly byte[] _keyBits = new byte[(int)Key.Count];

    public ReplayPlayer(ReplayData data) => _data = data;

    public int frameCount => _data.frames.Count;
    public ReplayData data => _data;
    public bool finished => _frame >= _data.frames.Count;

    /// <summary>The first frame whose state hash differs from the recording's (0: none so far).</summary>
    public int firstDifferentFrame { get; private set; }

    /// <summary>The last frame whose hash was checked and agreed before that.</summary>
    public int lastMatchingFrame { get; private set; }

    public IWallClock Clock() => new PlayedClock(this);

    /// <summary>A store holding the save the recorded run started from.</summary>
    public MemoryKeyValueStore StartSave()
    {
        var store = new MemoryKeyValueStore();
        foreach (var (key, kind, i, f, s) in _data.startSave)
        {
            if (kind == StoreValueKind.Int) store.SetInt(key, i);
            else if (kind == StoreValueKind.Float) store.SetFloat(key, f);
            else store.SetString(key, s ?? "");
        }
        store.Commit();
        return store;
    }

    /// <summary>Before each frame: the recorded real delta; the view takes the recorded size.</summary>
    public float BeginFrame(World world)
    {
        var f = _data.frames[Math.Min(_frame, _data.frames.Count - 1)];
        if (f.screenWidth > 0)
        {
            world.Screen.width = f.screenWidth;
            world.Screen.height = f.screenHeight;
        }
        return f.dt;
    }

    public void Poll(InputState state, float realDeltaSeconds)
    {
        if (_frame >= _data.frames.Count) return;
        var f = _data.frames[_frame++];
        state.moveAxis = f.moveAxis;
        state.pinchFactor = f.pinchFactor;
        state.scrollDelta = f.scrollDelta;
        state.mousePosition = f.mousePosition;
        for (int i = 0; i < f.keyCount; i++)
        {
            var (key, bits) = _data.keys[f.keyStart + i];
            _keyBits[(int)key] = bits;
        }
        for (int k = 1; k < (int)Key.Count; k++)
        {
            byte b = _keyBits[k];
            state.RestoreKey((Key)k, (b & 1) != 0, (b & 2) != 0, (b & 4) != 0);
        }
        state.ClearTouches();
        for (int i = 0; i < f.touchCount; i++) state.AddTouch(_data.touches[f.touchStart + i]);
    }

    /// <summary>After each frame: the state hash against the recorded one.</summary>
    public void AfterFrame(World world)
    {
        while (_hash < _data.hashes.Count && _data.hashes[_hash].frame < _frame) _hash++;
        if (_hash >= _data.hashes.Count || _data.hashes[_hash].frame != _frame) return;
        uint recorded = _data.hashes[_hash++].hash;
        if (firstDifferentFrame != 0) return;
        if (StateHash.Short(world) == recorded)
        {
            lastMatchingFrame = _frame;
            return;
        }
        firstDifferentFrame = _frame;
        Log.Error($"replay: the game's state first differs from the recording at frame {_frame} (game time {world.Clock.time:0.00} s); it agreed at frame {lastMatchingFrame}");
    }

    public long NextLoadId(AdFormat format)
    {
        if (_load < _data.adLoads.Count) return _data.adLoads[_load++].id;
        // The game asks for more than the recorded run did: a fresh id nobody will call back.
        return 1_000_000_000L + _load++;
    }

    public bool NextReachable() => _reach < _data.adReach.Count ? _data.adReach[_reach++] : true;

    public void TakeDue(List<AdEvent> into)
    {
        while (_event < _data.adEvents.Count && _data.adEvents[_event].frame <= _frame) into.Add(_data.adEvents[_event++].e);
    }

    private DateTime NextClock()
    {
        if (_data.clockReads.Count == 0) return new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Local);
        long ticks = _data.clockReads[Math.Min(_clock, _data.clockReads.Count - 1)];
        _clock++;
        return new DateTime(ticks, DateTimeKind.Local);
    }

    /// <summary>Report keys that differ between the recorded run and this one (every key the run's figures come from).</summary>
    public List<string> DifferingKeys(JsonObject replayed)
    {
        var differing = new List<string>();
        var recorded = _data.report!;
        foreach (var kv in recorded)
            if (!JsonNode.DeepEquals(kv.Value, replayed[kv.Key])) differing.Add(kv.Key);
        foreach (var kv in replayed)
            if (!recorded.ContainsKey(kv.Key)) differing.Add(kv.Key);
        return differing;
    }

    private sealed class PlayedClock(ReplayPlayer player) : IWallClock
    {
        public DateTime Now => player.NextClock();
    }
}
