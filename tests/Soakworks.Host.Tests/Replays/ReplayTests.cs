using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Soakworks.Cli;
using Soakworks.Engine.Input;
using Soakworks.Game.Seam;
using Soakworks.Headless;
using Soakworks.Host.Tests.Desktop;
using Soakworks.Replays;

namespace Soakworks.Host.Tests.Replays;

/// <summary>One two-minute recording shared by the tests: the bot on the first map with the ad network and the
/// debug aids, plus a hand that adds every kind of input the bot does not give (a drag, a pinch, the wheel,
/// mouse moves, keys).</summary>
public sealed class RecordedRun : IDisposable
{
    public readonly string dir = Directory.CreateTempSubdirectory("soakworks-replay").FullName;
    public readonly string file;
    public readonly JsonObject report;

    public RecordedRun()
    {
        file = Path.Combine(dir, "run.rpl");
        var options = ReplayTests.Options("--headless", "--autoplay", "--map", "Scene1", "--seed", "3", "--ads", "--dev", "--now", "2027-01-04T10:00", "--record", file);
        using var s = new GameSession(options);
        s.recorder!.inner = new EveryKindOfInput(s.recorder.inner);
        while (s.world.Clock.time < 120)
        {
            s.Tick(HeadlessHost.FrameSeconds);
            s.report.AddFrame(0.01);
        }
        s.FinishReport(1);
        report = s.ComparableReport();
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Input on top of the bot's, at fixed frames, so the run is the same every time.
    private sealed class EveryKindOfInput(IInputSource? bot) : IInputSource
    {
        private int _frame;

        public void Poll(InputState state, float realDeltaSeconds)
        {
            bot?.Poll(state, realDeltaSeconds);
            int f = ++_frame;
            if (f is >= 600 and < 700) state.mousePosition = new Vector2(270 + 100 * MathF.Sin(f * 0.05f), 480 + 1.5f * (f - 600));
            if (f is >= 900 and < 905) state.pinchFactor = 1.05f;
            if (f == 1000) state.scrollDelta = -1f;
            // A drag with a second finger across the floor, where nothing is a button.
            if (f is >= 1200 and <= 1260)
            {
                var at = new Vector2(200 + (f - 1200) * 2.3f, 300);
                var phase = f == 1200 ? TouchPhase.Began : f == 1260 ? TouchPhase.Ended : TouchPhase.Moved;
                state.AddTouch(new Touch { fingerId = 1, position = at, deltaPosition = f == 1200 ? Vector2.Zero : new Vector2(2.3f, 0), phase = phase });
            }
            if (f == 1500) state.SetKey(Key.Tab, true);
            if (f == 1501) state.SetKey(Key.Tab, false);
            if (f == 1600) state.SetKey(Key.F8, true); // the calendar clock an hour on
            if (f == 1601) state.SetKey(Key.F8, false);
        }
    }
}

public sealed class ReplayTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    internal static GameOptions Options(params string[] args) => GameOptions.Parse(args, out var error) ?? throw new ArgumentException(error);

    internal static GameSession Replay(string file, Action<GameSession>? eachFrame = null)
    {
        var data = ReplayData.Load(file, out var error) ?? throw new InvalidDataException(error);
        var options = Options("--headless", "--replay", file).WithRecorded(data.header, data.frames.Count);
        var s = new GameSession(options, replay: data);
        while (!s.player!.finished)
        {
            eachFrame?.Invoke(s);
            s.Tick(HeadlessHost.FrameSeconds);
            s.report.AddFrame(0.01);
        }
        s.FinishReport(1);
        return s;
    }

    [Fact]
    public void ARecordedRunWithEveryInputKind_ReplaysToTheSameReportAndStateHash()
    {
        using var s = Replay(run.file);
        var replay = (JsonObject)s.report.extra["replay"]!;
        Assert.True((bool)replay["matches"]!, replay.ToJsonString());
        Assert.False(s.replayDiffers);
        Assert.Equal(run.report.ToJsonString(), s.ComparableReport().ToJsonString());
        Assert.Equal((string)run.report["stateHash"]!, (string)s.report.extra["stateHash"]!);

        // The recording held every kind of input and outside event, and the run did what the regression
        // replays rely on: a sign-in claim, a quest claim and an advertisement granted.
        var recorded = (JsonObject)replay["recorded"]!;
        foreach (var kind in new[] { "framesWithTouches", "framesWithStick", "framesWithPinch", "framesWithScroll", "framesWithMouseMoves", "framesWithKeyChanges", "clockReads", "adCallbacks", "adLoads" })
            Assert.True((int)recorded[kind]! > 0, $"{kind}: {recorded.ToJsonString()}");
        Assert.True((int)run.report["signInClaims"]! >= 1 && (int)run.report["questsClaimed"]! >= 1 && (int)run.report["adsGranted"]! >= 1, run.report.ToJsonString());
        // Small: a few kilobytes a minute.
        Assert.InRange(new FileInfo(run.file).Length, 500, 2 * 5_000);
    }

    // A rule changed under the replay from frame 1000 on: one more random choice (as a new feature would make),
    // or a faster player. The replay names the first checked frame after the change where the state differs, and
    // the check before it as the last that agreed.
    [Theory]
    [InlineData("one more random choice", 1020)]
    [InlineData("a faster player", 0)]
    public void AChangedRule_MakesTheReplayNameTheFirstFrameThatDiffers(string change, int expectedFirst)
    {
        using var s = Replay(run.file, eachFrame: g =>
        {
            if (g.world.Clock.frameCount != 1000) return;
            if (change == "a faster player") Boosts.Of(g.world).playerSpeedBonus += 2f;
            else g.world.Random.NextUInt();
        });
        Assert.True(s.replayDiffers);
        var replay = (JsonObject)s.report.extra["replay"]!;
        Assert.False((bool)replay["matches"]!);
        int first = (int)replay["firstDifferentFrame"]!;
        if (expectedFirst != 0) Assert.Equal(expectedFirst, first);
        else Assert.InRange(first, 1001, s.player!.frameCount);
        Assert.Equal(0, first % ReplayFormat.HashEvery);
        Assert.Equal(first - ReplayFormat.HashEvery, (int)replay["lastMatchingFrame"]!);
    }

    [Theory]
    [InlineData("not a recording at all", "is not a Soakworks recording")]
    [InlineData("", "is not a Soakworks recording")]
    [InlineData("cut", "ends before the end of its run")]
    [InlineData("no end", "ends before the end of its run")]
    public void ABrokenRecording_IsOneLineSayingWhy(string content, string message)
    {
        var path = Path.Combine(run.dir, $"broken-{message.GetHashCode():x}.rpl");
        var whole = File.ReadAllBytes(run.file);
        if (content == "cut") File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
        else if (content == "no end") WriteWithoutEnd(path);
        else File.WriteAllText(path, content);
        Assert.Null(ReplayData.Load(path, out var error));
        Assert.Contains(message, error);
        Assert.Contains(path, error);
    }

    // A header and one frame, then nothing: a recording whose run was cut off.
    private static void WriteWithoutEnd(string path)
    {
        using var file = File.Create(path);
        file.Write(ReplayFormat.Magic);
        using var gz = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionLevel.Fastest);
        using var w = new BinaryWriter(gz);
        w.Write("{}");
        w.Write((byte)0);
        w.Write(ReplayFormat.TagFrame);
        w.Write((byte)0);
    }

    [Theory]
    [InlineData("--seed", "4")]
    [InlineData("--autoplay")]
    [InlineData("--map", "Scene2")]
    [InlineData("--ads")]
    public void AReplay_RefusesGameOptionsOfItsOwn(params string[] extra)
    {
        Assert.Null(GameOptions.Parse(["--headless", "--replay", run.file, .. extra], out var error));
        Assert.Contains("cannot be given with --replay", error);
    }

    // The regression recordings kept next to the tests: each replays to its recorded report. A change that alters
    // what the game does with the same input fails here with the first frame that differs; when the change is
    // meant, record them again with tools/record_replays.sh.
    [Theory]
    [InlineData("scene1-tutorial-claims-ads.rpl")]
    [InlineData("scene2-sign-in.rpl")]
    public void TheKeptRecordings_ReplayToTheirReports(string name)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Replays", name);
        using var s = Replay(file);
        var replay = (JsonObject)s.report.extra["replay"]!;
        Assert.True((bool)replay["matches"]!, $"{name} no longer replays (record it again with tools/record_replays.sh if the change is meant): {replay.ToJsonString()}");
    }

    // In the window the replay takes the recorded frame times and view size, so it ends as the headless run did.
    [DisplayFact]
    public void AHeadlessRecording_ReplaysInTheWindow()
    {
        var dir = Path.Combine(run.dir, "window");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "short.rpl"), report = Path.Combine(dir, "report.json");
        var o = Options("--headless", "--autoplay", "--map", "Scene1", "--seed", "5", "--record", file);
        using (var s = new GameSession(o))
        {
            for (int i = 0; i < 300; i++)
            {
                s.Tick(HeadlessHost.FrameSeconds);
                s.report.AddFrame(0.01);
            }
            s.FinishReport(1);
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(GameSession).Assembly.Location, "--replay", file, "--uncapped", "--report", report }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the window replay did not end");
        Assert.True(p.ExitCode == 0, output.Result + errors.Result);
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.True((bool)r["replay"]!["matches"]!, r["replay"]!.ToJsonString());
    }
}
