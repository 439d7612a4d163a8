/*
 * Captures a run as a stream of tagged records that ReplayData can read back. In a frame,
 * BeginFrame fixes the time step, Poll lets the inner source fill the input, rounds it in place
 * and writes what changed, and AfterFrame adds a state hash when one is due. Clock reads and ad
 * answers are appended between these as they happen, so their place in the stream tells their
 * frame. All records go through one writer under one lock. Start supplies the header and the save,
 * which Finish puts ahead of the buffered records in the file.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Storage;
using Soakworks.Engine.Time;
using Soakworks.Game.Ads;

namespace Soakworks.Replays;

/// <summary>
/// Records a run (<c>--record FILE</c>): it sits between the input devices (or the bot) and the game, under the
/// calendar clock, and in the ad adapter's log, so whatever a feature reads from outside the game passes through
/// it. The records are kept in memory and written, compressed, when the run ends.
/// </summary>
internal sealed class ReplayRecorder : IInputSource, IAdCallbackLog
{
    /// <summary>
    /// Holds the records uncompressed; Finish compresses them in one go behind the header and the
    /// start save.
    /// </summary>
    private readonly MemoryStream _body = new();
    private readonly BinaryWriter _w;
    private readonly string _path;
    private JsonObject _header = new();
    private readonly List<(string key, StoreValueKind kind, int i, float f, string s)> _startSave = new();
    /// <summary>
    /// Held for a whole record, so the tag and fields of one cannot be mixed with another's, and a
    /// difference is always taken from the value written last.
    /// </summary>
    private readonly object _gate = new();

    // The last frame as written, to write only what changed.
    private float _dt = 1f / 60f;
    /// <summary>
    /// Zero at first, so the first frame with a real view size writes it.
    /// </summary>
    private int _screenW, _screenH;
    private Vector2 _move, _mouse;
    /// <summary>
    /// These starting values must match the frame ReplayData.Read begins with, or each later
    /// difference would be added to the wrong base.
    /// </summary>
    private float _pinch = 1f, _scroll;
    private readonly byte[] _keyBits = new byte[(int)Key.Count];
    private readonly List<Touch> _touches = new();
    /// <summary>
    /// Scratch list, refilled for each frame: the count has to be written before the entries, so
    /// they are gathered first.
    /// </summary>
    private readonly List<(Key key, byte bits)> _changedKeys = new();
    /// <summary>
    /// Carries the frame time from BeginFrame to the Poll that writes it.
    /// </summary>
    private float _pendingDt = 1f / 60f;
    /// <summary>
    /// Ticks of the last recorded read; zero makes the first record the full tick count.
    /// </summary>
    private long _lastClock;
    private bool _finished;

    public ReplayRecorder(string path)
    {
        _path = path;
        _w = new BinaryWriter(_body, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>
    /// Goes up once a frame record is complete, which keeps it equal to the reader's frames.Count
    /// at the same place in the stream.
    /// </summary>
    public int frames { get; private set; }

    /// <summary>Where the input comes from (the devices, or the bot); what it gives is what is recorded.</summary>
    public IInputSource? inner { get; set; }

    /// <summary>The calendar clock as the game reads it: every read is kept.</summary>
    public IWallClock Clock(IWallClock source) => new RecordedClock(this, source);

    /// <summary>The options and the start save, known once the store is open.</summary>
    public void Start(JsonObject header, IKeyValueStore store)
    {
        // Values are copied now, before the run changes the store, because the file is written
        // only at the end.
        _header = header;
        foreach (var key in store.Keys())
        {
            switch (store.KindOf(key))
            {
                case StoreValueKind.Int: _startSave.Add((key, StoreValueKind.Int, store.GetInt(key), 0, "")); break;
                case StoreValueKind.Float: _startSave.Add((key, StoreValueKind.Float, 0, store.GetFloat(key), "")); break;
                case StoreValueKind.Text: _startSave.Add((key, StoreValueKind.Text, 0, 0, store.GetString(key))); break;
            }
        }
    }

    /// <summary>Before each frame: the real delta the frame runs with.</summary>
    public float BeginFrame(float dt)
    {
        // A frame time like the last one is kept as it is (the headless 1/60 s never changes).
        _pendingDt = BitConverter.SingleToInt32Bits(dt) == BitConverter.SingleToInt32Bits(_dt) ? dt : ReplayFormat.FromMicros(ReplayFormat.Micros(dt));
        // The caller has to run the frame with this value and not with its own: 0.0171234 s comes
        // back as 0.017123 s, and that is what a replay will use.
        return _pendingDt;
    }

    public void Poll(InputState state, float realDeltaSeconds)
    {
        // The source runs first so that its result is recorded; with no source, the state is
        // recorded as it stands.
        inner?.Poll(state, realDeltaSeconds);
        lock (_gate) WriteFrame(state, World.Current?.Screen);
    }

    // What the game sees is rounded to what the file keeps, so a replay gives it the same values to the bit:
    // the stick to 1/1024, pointer places to 1/8 pixel, a changed frame time to the microsecond.
    private void WriteFrame(InputState s, ScreenMetrics? screen)
    {
        var move = new Vector2(ReplayFormat.Stick(s.moveAxis.X), ReplayFormat.Stick(s.moveAxis.Y));
        // Written back into the state, so the game plays with the rounded stick and not with the
        // finer one the device gave.
        s.moveAxis = move;
        var mouse = new Vector2(ReplayFormat.Pixel(s.mousePosition.X), ReplayFormat.Pixel(s.mousePosition.Y));
        s.mousePosition = mouse;
        for (int i = 0; i < s.touchCount; i++)
        {
            // Taken by reference, so the rounding reaches the touch inside the state and not a
            // copy.
            ref var t = ref s.TouchRef(i);
            t.position = new Vector2(ReplayFormat.Pixel(t.position.X), ReplayFormat.Pixel(t.position.Y));
            t.deltaPosition = new Vector2(ReplayFormat.Pixel(t.deltaPosition.X), ReplayFormat.Pixel(t.deltaPosition.Y));
        }

        byte flags = 0;
        // Compared by bits: a NaN would differ from itself under !=, and 0 and -0 would pass as
        // equal although a replay must return the same bits.
        if (BitConverter.SingleToInt32Bits(_pendingDt) != BitConverter.SingleToInt32Bits(_dt)) flags |= ReplayFormat.HasDt;
        if (move != _move) flags |= ReplayFormat.HasMove;
        if (BitConverter.SingleToInt32Bits(s.pinchFactor) != BitConverter.SingleToInt32Bits(_pinch)) flags |= ReplayFormat.HasPinch;
        if (BitConverter.SingleToInt32Bits(s.scrollDelta) != BitConverter.SingleToInt32Bits(_scroll)) flags |= ReplayFormat.HasScroll;
        if (mouse != _mouse) flags |= ReplayFormat.HasMouse;
        _changedKeys.Clear();
        // Starts at 1, as the player's loop does; the reader refuses Key.None.
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            // A key that is held and went down in this frame gives 3; when only held in the next
            // it gives 1, which is a change and is written again.
            byte bits = (byte)((s.GetKey(key) ? 1 : 0) | (s.GetKeyDown(key) ? 2 : 0) | (s.GetKeyUp(key) ? 4 : 0));
            if (bits == _keyBits[k]) continue;
            _keyBits[k] = bits;
            _changedKeys.Add((key, bits));
        }
        if (_changedKeys.Count > 0) flags |= ReplayFormat.HasKeys;
        if (!SameTouches(s)) flags |= ReplayFormat.HasTouches;
        // With no current view the last size stands in, so no change is flagged.
        int w = screen?.width ?? _screenW, h = screen?.height ?? _screenH;
        if (w != _screenW || h != _screenH) flags |= ReplayFormat.HasScreen;

        // From here the order of the parts is the file format: ReadFrame tests the same flags in
        // the same order.
        _w.Write(ReplayFormat.TagFrame);
        _w.Write(flags);
        if ((flags & ReplayFormat.HasDt) != 0)
        {
            long us = ReplayFormat.Micros(_pendingDt);
            ReplayFormat.WriteSigned(_w, us - ReplayFormat.Micros(_dt));
            // Remembers the time as the reader will rebuild it from microseconds, so both sides
            // take the next difference from the same number.
            _dt = ReplayFormat.FromMicros(us);
        }
        if ((flags & ReplayFormat.HasMove) != 0)
        {
            // Both ends are turned into units before subtracting, so the difference is a whole
            // number and no rounding error builds up over the run.
            ReplayFormat.WriteSigned(_w, ReplayFormat.StickUnits(move.X) - ReplayFormat.StickUnits(_move.X));
            ReplayFormat.WriteSigned(_w, ReplayFormat.StickUnits(move.Y) - ReplayFormat.StickUnits(_move.Y));
            _move = move;
        }
        // The assignment inside the call writes the value and remembers it for the next
        // comparison. The float is stored in full, so it needs no rounding.
        if ((flags & ReplayFormat.HasPinch) != 0) _w.Write(_pinch = s.pinchFactor);
        if ((flags & ReplayFormat.HasScroll) != 0) _w.Write(_scroll = s.scrollDelta);
        if ((flags & ReplayFormat.HasMouse) != 0)
        {
            ReplayFormat.WriteSigned(_w, ReplayFormat.PixelUnits(mouse.X) - ReplayFormat.PixelUnits(_mouse.X));
            ReplayFormat.WriteSigned(_w, ReplayFormat.PixelUnits(mouse.Y) - ReplayFormat.PixelUnits(_mouse.Y));
            _mouse = mouse;
        }
        if ((flags & ReplayFormat.HasKeys) != 0)
        {
            ReplayFormat.Write7(_w, (ulong)_changedKeys.Count);
            foreach (var (key, bits) in _changedKeys)
            {
                ReplayFormat.Write7(_w, (ulong)key);
                _w.Write(bits);
            }
        }
        if ((flags & ReplayFormat.HasTouches) != 0)
        {
            // The remembered list is rebuilt from the touches written, which are the rounded ones
            // SameTouches will see next.
            _touches.Clear();
            ReplayFormat.Write7(_w, (ulong)s.touchCount);
            for (int i = 0; i < s.touchCount; i++)
            {
                var t = s.GetTouch(i);
                _touches.Add(t);
                ReplayFormat.Write7(_w, (ulong)t.fingerId);
                // The phase has the low four bits and overUI the bit above them, so a phase value
                // must stay below 16.
                _w.Write((byte)((int)t.phase | (t.overUI ? 0x10 : 0)));
                // Relative to this frame's mouse, which the reader has already updated. With the
                // mouse at 100 (800 units) and a touch at 101.5 (812), 12 is written, in one byte.
                ReplayFormat.WriteSigned(_w, ReplayFormat.PixelUnits(t.position.X) - ReplayFormat.PixelUnits(mouse.X));
                ReplayFormat.WriteSigned(_w, ReplayFormat.PixelUnits(t.position.Y) - ReplayFormat.PixelUnits(mouse.Y));
                ReplayFormat.WriteSigned(_w, ReplayFormat.PixelUnits(t.deltaPosition.X));
                ReplayFormat.WriteSigned(_w, ReplayFormat.PixelUnits(t.deltaPosition.Y));
            }
        }
        if ((flags & ReplayFormat.HasScreen) != 0)
        {
            ReplayFormat.Write7(_w, (ulong)(_screenW = w));
            ReplayFormat.Write7(_w, (ulong)(_screenH = h));
        }
        frames++;
    }

    /// <summary>
    /// Runs after the rounding, so movement that is lost in it does not count as a change. Touches
    /// are compared by position in the list, so the same ones in another order are written again.
    /// </summary>
    private bool SameTouches(InputState s)
    {
        if (s.touchCount != _touches.Count) return false;
        for (int i = 0; i < s.touchCount; i++)
        {
            var a = s.GetTouch(i);
            var b = _touches[i];
            if (a.fingerId != b.fingerId || a.phase != b.phase || a.overUI != b.overUI || a.position != b.position || a.deltaPosition != b.deltaPosition) return false;
        }
        return true;
    }

    /// <summary>After each frame: the state hash once every <see cref="ReplayFormat.HashEvery"/> frames.</summary>
    public void AfterFrame(World world)
    {
        // Poll has already counted the frame, so hashes follow frames 60, 120 and so on.
        if (frames % ReplayFormat.HashEvery != 0) return;
        lock (_gate)
        {
            _w.Write(ReplayFormat.TagHash);
            _w.Write(StateHash.Short(world));
        }
    }

    private void ClockRead(DateTime now)
    {
        lock (_gate)
        {
            _w.Write(ReplayFormat.TagClock);
            // Signed because the calendar clock can be set back between two reads.
            ReplayFormat.WriteSigned(_w, now.Ticks - _lastClock);
            _lastClock = now.Ticks;
        }
    }

    /// <summary>
    /// Kept without a frame number: the player gives the ids out again in the order they were asked
    /// for.
    /// </summary>
    public void LoadAnswered(AdFormat format, long adId)
    {
        lock (_gate)
        {
            _w.Write(ReplayFormat.TagAdLoad);
            _w.Write((byte)format);
            ReplayFormat.Write7(_w, (ulong)adId);
        }
    }

    public void ReachableAnswered(bool reachable)
    {
        lock (_gate)
        {
            _w.Write(ReplayFormat.TagAdReach);
            _w.Write(reachable);
        }
    }

    public void Handled(AdEvent e)
    {
        lock (_gate)
        {
            _w.Write(ReplayFormat.TagAdEvent);
            _w.Write((byte)e.kind);
            _w.Write((byte)e.format);
            ReplayFormat.Write7(_w, (ulong)e.adId);
            // This flag tells the reader whether a text follows, so a missing error stays null and
            // is not confused with an empty one.
            _w.Write(e.error != null);
            if (e.error != null) _w.Write(e.error);
        }
    }

    /// <summary>Writes the file with the run's report at its end; false (and one logged line) when it cannot.</summary>
    public bool Finish(JsonObject comparableReport)
    {
        // The end record closes the stream, so it must not be added a second time.
        if (_finished) return true;
        _finished = true;
        lock (_gate)
        {
            _w.Write(ReplayFormat.TagEnd);
            _w.Write(comparableReport.ToJsonString());
            // The buffer is read directly below, so whatever the writer still holds has to be in
            // it first.
            _w.Flush();
        }
        try
        {
            using var file = new FileStream(_path, FileMode.Create, FileAccess.Write);
            // Goes straight to the file before the GZip stream is opened, since the reader checks
            // these bytes uncompressed.
            file.Write(ReplayFormat.Magic);
            using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
            // The using variables close in reverse order, this writer, then the GZip stream, then
            // the file, which lets the compressed data be completed before the file closes. That
            // happens inside the try, so a disk error at that point is still reported.
            using var w = new BinaryWriter(gz, Encoding.UTF8);
            w.Write(_header.ToJsonString());
            ReplayFormat.Write7(w, (ulong)_startSave.Count);
            foreach (var (key, kind, i, f, s) in _startSave)
            {
                w.Write(key);
                w.Write((byte)kind);
                // The value has no size in front of it; the kind byte just written tells the
                // reader how to read it.
                if (kind == StoreValueKind.Int) w.Write(i);
                else if (kind == StoreValueKind.Float) w.Write(f);
                else w.Write(s);
            }
            // GetBuffer returns the array without copying it, but the array may be longer than
            // what was written, hence the explicit length.
            w.Write(_body.GetBuffer(), 0, (int)_body.Length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Diagnostics.Log.Error($"The recording {Path.GetFullPath(_path)} could not be written ({e.Message.TrimEnd('.')}).");
            return false;
        }
    }

    private sealed class RecordedClock(ReplayRecorder recorder, IWallClock source) : IWallClock
    {
        public DateTime Now
        {
            get
            {
                // Read once and kept, so the game gets the very time that was recorded; a second
                // read could give another.
                var now = source.Now;
                recorder.ClockRead(now);
                return now;
            }
        }
    }
}
