/*
 * Fixes the byte encoding of recorded runs and turns such a file back into lists in memory. The
 * number helpers are shared with the recorder, so both sides round alike and pack integers alike.
 * Loading checks the plain prefix, unpacks the rest, reads header and start save, then loops over
 * tagged records until the end record. Frames are stored as changes, so one running frame and one
 * running touch list are carried through the loop and copied out whole. Key changes and touches
 * lie in flat lists, and a frame points to its range in them.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Soakworks.Engine.Input;
using Soakworks.Engine.Storage;
using Soakworks.Game.Ads;

namespace Soakworks.Replays;

/// <summary>
/// A recorded run on disk: eight plain bytes "SOAKRPL1", then one GZip stream holding the header (the options as
/// JSON), the start save (every key with its kind and value), and the records in the order they happened: each
/// frame's real delta, view size and input (only what changed since the frame before), the calendar clock's reads,
/// what the ad network answered and each of its callbacks (after the frame it was handled in), a state hash once a
/// game second, and at the end the run's report.
/// </summary>
internal static class ReplayFormat
{
    /// <summary>
    /// Compared before any decompression, so a file of another sort is turned away with its own
    /// message and not with a GZip error.
    /// </summary>
    public static readonly byte[] Magic = "SOAKRPL1"u8.ToArray();

    /// <summary>
    /// A record starts with one of these and carries no length, so a reader cannot step over a tag
    /// it does not know. The numbers are in saved files: renumbering makes existing recordings
    /// unreadable.
    /// </summary>
    public const byte TagFrame = 1, TagClock = 2, TagAdLoad = 3, TagAdReach = 4, TagAdEvent = 5, TagHash = 6, TagEnd = 7;

    // Which parts of a frame differ from the frame before.
    public const byte HasDt = 1, HasMove = 2, HasPinch = 4, HasScroll = 8, HasMouse = 16, HasKeys = 32, HasTouches = 64, HasScreen = 128;

    /// <summary>Frames between two state hashes (a game second at the headless rate).</summary>
    public const int HashEvery = 60;

    /// <summary>
    /// Both are powers of two, so dividing whole units by them is exact in a float and multiplying
    /// again gives the same units. The delta coding needs that, since it recovers the previous
    /// units from the previous float.
    /// </summary>
    public const float StickScale = 1024f, PixelScale = 8f;

    // Truncated towards zero, so a rounded stick is never longer than the one it came from.
    public static long StickUnits(float v) => (long)MathF.Truncate(v * StickScale);
    /// <summary>
    /// For example 0.7 becomes 716 units and then 0.69921875; putting that through again changes
    /// nothing.
    /// </summary>
    public static float Stick(float v) => StickUnits(v) / StickScale;
    /// <summary>
    /// Rounds to the nearest eighth, so 100.3 becomes 802 units, which is 100.25; an exact half
    /// goes to the even unit.
    /// </summary>
    public static long PixelUnits(float v) => (long)MathF.Round(v * PixelScale);
    public static float Pixel(float v) => PixelUnits(v) / PixelScale;
    /// <summary>
    /// The product is taken in double. A 1/60 s frame gives 16667, which comes back as 0.016667 and
    /// not as the same float, so an unchanged frame time must not be sent through this pair.
    /// </summary>
    public static long Micros(float seconds) => (long)Math.Round(seconds * 1e6);
    public static float FromMicros(long us) => (float)(us / 1e6);

    /// <summary>
    /// Seven bits to a byte, lowest first, with the top bit saying that more follow: 300 is written
    /// as 0xAC, 0x02. Values under 128 take one byte, zero included.
    /// </summary>
    public static void Write7(BinaryWriter w, ulong v)
    {
        while (v >= 0x80)
        {
            w.Write((byte)(v | 0x80));
            v >>= 7;
        }
        w.Write((byte)v);
    }

    /// <summary>
    /// Undoes Write7. A ulong needs at most ten bytes, which are the shifts 0 to 63; if the tenth
    /// still has its top bit set, the data is refused.
    /// </summary>
    public static ulong Read7(BinaryReader r)
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = r.ReadByte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("a number is too long");
    }

    /// <summary>
    /// Folds the sign into the lowest bit so small negatives stay short: 0, -1, 1, -2 become 0, 1,
    /// 2, 3. Differences from -64 to 63 therefore fit in one byte.
    /// </summary>
    public static void WriteSigned(BinaryWriter w, long v) => Write7(w, (ulong)((v << 1) ^ (v >> 63)));

    public static long ReadSigned(BinaryReader r)
    {
        ulong u = Read7(r);
        // The low bit chooses between XOR with 0 and with -1. For 5 that is 2 ^ -1, which is -3,
        // the number that WriteSigned turned into 5.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }
}

/// <summary>One recorded frame as the replay applies it (the full input, not the changes).</summary>
internal struct ReplayFrame
{
    public float dt;
    /// <summary>
    /// Both stay 0 until a frame record brings a size; the player leaves the view alone while the
    /// width is 0.
    /// </summary>
    public int screenWidth, screenHeight;
    public Vector2 moveAxis, mousePosition;
    public float pinchFactor, scrollDelta;
    public int keyStart, keyCount; // changed keys, in ReplayData.keys
    public int touchStart, touchCount; // this frame's touches, in ReplayData.touches
}

/// <summary>A recorded run read back whole.</summary>
internal sealed class ReplayData
{
    public JsonObject header = new();
    /// <summary>
    /// The kind tells which of i, f and s holds the value; the others are fillers.
    /// </summary>
    public readonly List<(string key, StoreValueKind kind, int i, float f, string? s)> startSave = new();
    public readonly List<ReplayFrame> frames = new();
    /// <summary>
    /// In bits, 1 is held, 2 is went down and 4 is went up. The player keeps the last bits of a key
    /// until another entry changes them.
    /// </summary>
    public readonly List<(Key key, byte bits)> keys = new();
    public readonly List<Touch> touches = new();
    /// <summary>
    /// Absolute ticks, already summed up from the differences in the file.
    /// </summary>
    public readonly List<long> clockReads = new();
    public readonly List<(AdFormat format, long id)> adLoads = new();
    public readonly List<bool> adReach = new();
    /// <summary>
    /// The frame is the number of frames read before the callback, so the player hands it out once
    /// it has started that many.
    /// </summary>
    public readonly List<(int frame, AdEvent e)> adEvents = new();
    public readonly List<(int frame, uint hash)> hashes = new();
    public JsonObject? report;
    public long compressedBytes;

    /// <summary>Reads a recording; a file that is not one, or is cut short, gives null and one line saying why.</summary>
    public static ReplayData? Load(string path, out string? error)
    {
        error = null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            // The length is tested first because slicing a shorter array would throw.
            if (bytes.Length < ReplayFormat.Magic.Length || !bytes.AsSpan(0, ReplayFormat.Magic.Length).SequenceEqual(ReplayFormat.Magic))
            {
                error = $"{path} is not a Soakworks recording";
                return null;
            }
            var data = new ReplayData { compressedBytes = bytes.Length };
            using var gz = new GZipStream(new MemoryStream(bytes, ReplayFormat.Magic.Length, bytes.Length - ReplayFormat.Magic.Length), CompressionMode.Decompress);
            using var r = new BinaryReader(gz, Encoding.UTF8);
            data.Read(r);
            return data;
        }
        catch (EndOfStreamException)
        {
            // EndOfStreamException is an IOException, so this catch has to stand before the
            // general one or a cut file would get the vaguer message.
            error = $"{path} ends before the end of its run (the file is cut off)";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or ArgumentException)
        {
            error = $"{path} cannot be read as a recording ({e.Message.TrimEnd('.')})";
            return null;
        }
    }

    /// <summary>
    /// Has to consume fields in exactly the order in which ReplayRecorder.Finish writes them;
    /// nothing in the stream allows finding the place again after a mismatch.
    /// </summary>
    private void Read(BinaryReader r)
    {
        header = JsonNode.Parse(r.ReadString())?.AsObject() ?? throw new InvalidDataException("no header");
        int count = (int)ReplayFormat.Read7(r);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString();
            var kind = (StoreValueKind)r.ReadByte();
            switch (kind)
            {
                case StoreValueKind.Int: startSave.Add((key, kind, r.ReadInt32(), 0, null)); break;
                case StoreValueKind.Float: startSave.Add((key, kind, 0, r.ReadSingle(), null)); break;
                case StoreValueKind.Text: startSave.Add((key, kind, 0, 0, r.ReadString())); break;
                // Without a known kind the size of the value is unknown too, so reading cannot go
                // on.
                default: throw new InvalidDataException($"the start save's key {key} has an unknown kind");
            }
        }
        // Must equal the values the recorder starts from (1/60 s, pinch 1, the rest zero), because
        // the first frame too is stored as differences from them.
        var f = new ReplayFrame { dt = 1f / 60f, pinchFactor = 1f };
        // Starts at zero like the recorder's, so the first difference is the full tick count.
        long clock = 0;
        var touchList = new List<Touch>();
        while (true)
        {
            byte tag = r.ReadByte();
            switch (tag)
            {
                case ReplayFormat.TagFrame:
                    ReadFrame(r, ref f, touchList);
                    // ReplayFrame is a struct, so this stores a copy and later changes to f leave
                    // it as it is.
                    frames.Add(f);
                    break;
                case ReplayFormat.TagClock:
                    clock += ReplayFormat.ReadSigned(r);
                    clockReads.Add(clock);
                    break;
                case ReplayFormat.TagAdLoad:
                    adLoads.Add(((AdFormat)r.ReadByte(), (long)ReplayFormat.Read7(r)));
                    break;
                case ReplayFormat.TagAdReach:
                    adReach.Add(r.ReadBoolean());
                    break;
                case ReplayFormat.TagAdEvent:
                    var kind = (AdEventKind)r.ReadByte();
                    var format = (AdFormat)r.ReadByte();
                    long id = (long)ReplayFormat.Read7(r);
                    string? err = r.ReadBoolean() ? r.ReadString() : null;
                    adEvents.Add((frames.Count, new AdEvent(kind, format, id, err)));
                    break;
                case ReplayFormat.TagHash:
                    // Counted after the frame was added, so a hash that follows the sixtieth frame
                    // is filed under 60, the player's own count at that point.
                    hashes.Add((frames.Count, r.ReadUInt32()));
                    break;
                case ReplayFormat.TagEnd:
                    report = JsonNode.Parse(r.ReadString())?.AsObject();
                    // The only way out without an exception; a stream that stops before this
                    // record ends in EndOfStreamException.
                    return;
                default:
                    throw new InvalidDataException($"unknown record {tag} after frame {frames.Count}");
            }
        }
    }

    /// <summary>What the recording holds: frames with each kind of input, the clock reads and ad callbacks.</summary>
    public JsonObject Summary()
    {
        int touch = 0, stick = 0, pinch = 0, scroll = 0, mouse = 0, key = 0;
        var lastMouse = System.Numerics.Vector2.Zero;
        foreach (var f in frames)
        {
            if (f.touchCount > 0) touch++;
            // Stick, pinch and scroll values carry over between frames, so these count frames in
            // which the value is in effect, not frames in which it changed.
            if (f.moveAxis != System.Numerics.Vector2.Zero) stick++;
            if (f.pinchFactor != 1f) pinch++;
            if (f.scrollDelta != 0f) scroll++;
            if (f.mousePosition != lastMouse) mouse++;
            lastMouse = f.mousePosition;
            if (f.keyCount > 0) key++;
        }
        return new JsonObject
        {
            ["bytes"] = compressedBytes,
            ["framesWithTouches"] = touch,
            ["framesWithStick"] = stick,
            ["framesWithPinch"] = pinch,
            ["framesWithScroll"] = scroll,
            ["framesWithMouseMoves"] = mouse,
            ["framesWithKeyChanges"] = key,
            ["clockReads"] = clockReads.Count,
            ["adCallbacks"] = adEvents.Count,
            ["adLoads"] = adLoads.Count,
        };
    }

    /// <summary>
    /// On entry f is the frame before; a part whose flag is clear keeps its old value. The parts
    /// must be read in the order WriteFrame writes them.
    /// </summary>
    private void ReadFrame(BinaryReader r, ref ReplayFrame f, List<Touch> current)
    {
        byte flags = r.ReadByte();
        // The difference is in microseconds: 16667 before and +3333 read gives 20000, so 0.02 s.
        if ((flags & ReplayFormat.HasDt) != 0) f.dt = ReplayFormat.FromMicros(ReplayFormat.Micros(f.dt) + ReplayFormat.ReadSigned(r));
        if ((flags & ReplayFormat.HasMove) != 0)
        {
            long x = ReplayFormat.StickUnits(f.moveAxis.X) + ReplayFormat.ReadSigned(r);
            long y = ReplayFormat.StickUnits(f.moveAxis.Y) + ReplayFormat.ReadSigned(r);
            f.moveAxis = new Vector2(x / ReplayFormat.StickScale, y / ReplayFormat.StickScale);
        }
        if ((flags & ReplayFormat.HasPinch) != 0) f.pinchFactor = r.ReadSingle();
        if ((flags & ReplayFormat.HasScroll) != 0) f.scrollDelta = r.ReadSingle();
        if ((flags & ReplayFormat.HasMouse) != 0)
        {
            long x = ReplayFormat.PixelUnits(f.mousePosition.X) + ReplayFormat.ReadSigned(r);
            long y = ReplayFormat.PixelUnits(f.mousePosition.Y) + ReplayFormat.ReadSigned(r);
            f.mousePosition = new Vector2(x / ReplayFormat.PixelScale, y / ReplayFormat.PixelScale);
        }
        // Set even without key changes, since f still holds the range of the frame before and the
        // player would apply those keys again.
        f.keyStart = keys.Count;
        f.keyCount = 0;
        if ((flags & ReplayFormat.HasKeys) != 0)
        {
            int n = (int)ReplayFormat.Read7(r);
            for (int i = 0; i < n; i++)
            {
                var key = (Key)ReplayFormat.Read7(r);
                byte bits = r.ReadByte();
                // The player uses the key as an array index, so one outside the enum's range is
                // stopped here.
                if (key <= Key.None || key >= Key.Count) throw new InvalidDataException($"unknown key {(int)key}");
                keys.Add((key, bits));
            }
            f.keyCount = n;
        }
        if ((flags & ReplayFormat.HasTouches) != 0)
        {
            // A changed touch list is stored whole, so the old one is dropped and not merged.
            current.Clear();
            int n = (int)ReplayFormat.Read7(r);
            for (int i = 0; i < n; i++)
            {
                var t = new Touch { fingerId = (int)ReplayFormat.Read7(r) };
                byte p = r.ReadByte();
                t.phase = (TouchPhase)(p & 0x0F);
                t.overUI = (p & 0x10) != 0;
                // Places are relative to this frame's mouse position, which is why the mouse part
                // has to be applied before the touches.
                long px = ReplayFormat.PixelUnits(f.mousePosition.X) + ReplayFormat.ReadSigned(r);
                long py = ReplayFormat.PixelUnits(f.mousePosition.Y) + ReplayFormat.ReadSigned(r);
                t.position = new Vector2(px / ReplayFormat.PixelScale, py / ReplayFormat.PixelScale);
                // Arguments are evaluated left to right, so X is read before Y, as written. The
                // motion is stored outright, not as a difference.
                t.deltaPosition = new Vector2(ReplayFormat.ReadSigned(r) / ReplayFormat.PixelScale, ReplayFormat.ReadSigned(r) / ReplayFormat.PixelScale);
                current.Add(t);
            }
        }
        // Touches that did not change are written again for the frame, so each frame's list stands alone.
        f.touchStart = touches.Count;
        f.touchCount = current.Count;
        touches.AddRange(current);
        if ((flags & ReplayFormat.HasScreen) != 0)
        {
            f.screenWidth = (int)ReplayFormat.Read7(r);
            f.screenHeight = (int)ReplayFormat.Read7(r);
        }
    }
}
