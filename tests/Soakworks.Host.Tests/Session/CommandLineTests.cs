/*
 * Checks the command line at two levels. Some tests call GameOptions.Parse directly and compare
 * its result and error text; the others go through Start, which runs the built game as a child
 * process and returns its exit code and both output streams. Files that a test makes or expects
 * live in one temporary folder, and Start points the child's home and data variables there too.
 * The tests can therefore also check that a refused start left nothing on disk.
 */
using System.Diagnostics;
using Soakworks.Cli;

namespace Soakworks.Host.Tests.Session;

/// <summary>The command line as a person meets it: the exit code and the first line of what the program says.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every InlineData row starts
    /// with its own empty folder.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("soakworks-cli-");

    /// <summary>
    /// The true makes the delete recursive; without it a folder that still holds a save, a report
    /// or a pipe would make Delete throw.
    /// </summary>
    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// Only a path: reading it creates nothing, so a test can assert that the folder is still
    /// absent after a refused run. A test that needs the folder beforehand creates it itself.
    /// </summary>
    private string DataDir => Path.Combine(_dir.FullName, "save");

    // A bad word on the line: one line naming it, nothing else decided.
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "--headless", "-x" }, "unknown option -x")]
    [InlineData(new[] { "--seconds=5" }, "unknown option --seconds=5")]
    [InlineData(new[] { "--seconds" }, "option --seconds needs a value")]
    [InlineData(new[] { "--data-dir", "--headless" }, "option --data-dir needs a value")]
    [InlineData(new[] { "--seconds", "abc" }, "option --seconds: 'abc' is not a number from 0.001 to 10000000")]
    [InlineData(new[] { "--seconds", "0" }, "option --seconds: '0' is not a number from 0.001 to 10000000")]
    [InlineData(new[] { "--seconds", "NaN" }, "option --seconds: 'NaN' is not a number from 0.001 to 10000000")]
    [InlineData(new[] { "--seconds", "1e300" }, "option --seconds: '1e300' is not a number from 0.001 to 10000000")]
    [InlineData(new[] { "--speed", "-2" }, "option --speed: '-2' is not a number from 0.1 to 20")]
    [InlineData(new[] { "--speed", "1e300" }, "option --speed: '1e300' is not a number from 0.1 to 20")]
    [InlineData(new[] { "--speed", "1e-300" }, "option --speed: '1e-300' is not a number from 0.1 to 20")]
    [InlineData(new[] { "--speed", "Infinity" }, "option --speed: 'Infinity' is not a number from 0.1 to 20")]
    [InlineData(new[] { "--seed", "1.5" }, "option --seed: '1.5' is not an integer from -2147483648 to 2147483647")]
    [InlineData(new[] { "--seed", "99999999999" }, "option --seed: '99999999999' is not an integer from -2147483648 to 2147483647")]
    [InlineData(new[] { "--frames", "0" }, "option --frames: '0' is not an integer from 1 to 100000000")]
    [InlineData(new[] { "--window-size", "1080" }, "option --window-size: '1080' is not a size like 1080x1920")]
    [InlineData(new[] { "--window-size", "x1920" }, "option --window-size: 'x1920' is not a size like 1080x1920")]
    [InlineData(new[] { "--window-size", "100x1920" }, "option --window-size width: '100' is not an integer from 180 to 7680")]
    [InlineData(new[] { "--window-size", "1080x1e4" }, "option --window-size height: '1e4' is not an integer from 320 to 7680")]
    [InlineData(new[] { "--zoom", "14.9" }, "option --zoom: '14.9' is not a number from 15 to 70")]
    [InlineData(new[] { "--zoom", "71" }, "option --zoom: '71' is not a number from 15 to 70")]
    [InlineData(new[] { "--zoom", "out" }, "option --zoom: 'out' is not a number from 15 to 70")]
    [InlineData(new[] { "--zoom", "70", "--record", "run.rpl" }, "option --zoom cannot be given with --record (a replay starts at the map's own zoom)")]
    [InlineData(new[] { "--replay", "run.rpl", "--zoom", "70" }, "option --zoom cannot be given with --replay (the replay runs with the recorded options)")]
    [InlineData(new[] { "--measure-after", "-1" }, "option --measure-after: '-1' is not a number from 0 to 10000000")]
    [InlineData(new[] { "--measure-after" }, "option --measure-after needs a value")]
    [InlineData(new[] { "--headless", "--measure-after", "30" }, "option --measure-after measures the window's frames: drop --headless (with no display, run under xvfb-run -a)")]
    [InlineData(new[] { "--profile-render", "--headless" }, "option --profile-render measures the window's frames: drop --headless (with no display, run under xvfb-run -a)")]
    [InlineData(new[] { "--data-dir", "" }, "option --data-dir needs a value, not an empty text")]
    [InlineData(new[] { "--map", " " }, "option --map needs a value, not an empty text")]
    [InlineData(new[] { "--report", "" }, "option --report needs a value, not an empty text")]
    [InlineData(new[] { "--screenshot", "\t" }, "option --screenshot needs a value, not an empty text")]
    [InlineData(new[] { "--map", "Atlantis" }, "option --map: no map is named 'Atlantis' (Scene1 or Scene2)")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "option --screenshot needs the window: drop --headless (with no display, run under xvfb-run -a)")]
    [InlineData(new[] { "--bench-render", "--headless" }, "option --bench-render needs the window: drop --headless (with no display, run under xvfb-run -a)")]
    [InlineData(new[] { "--ads", "--ads-fill", "1.5" }, "option --ads-fill: '1.5' is not a number from 0 to 1")]
    [InlineData(new[] { "--ads", "--ads-fail", "-0.1" }, "option --ads-fail: '-0.1' is not a number from 0 to 1")]
    [InlineData(new[] { "--ads", "--ads-latency", "61" }, "option --ads-latency: '61' is not a number from 0 to 60")]
    [InlineData(new[] { "--ads-fail", "0.3" }, "option --ads-fail tunes the simulated ad network: add --ads")]
    [InlineData(new[] { "--now", "2027-01-03T10:00" }, "option --now needs --dev (it moves the calendar clock for testing)")]
    [InlineData(new[] { "--dev", "--now", "tomorrow" }, "option --now: 'tomorrow' is not a date-time like 2027-01-03T10:00 (years 2000 to 2999)")]
    [InlineData(new[] { "--dev", "--now", "1999-12-31T23:59" }, "option --now: '1999-12-31T23:59' is not a date-time like 2027-01-03T10:00 (years 2000 to 2999)")]
    public void ABadOption_IsRefusedWithOneLineNamingIt(string[] args, string message)
    {
        args = Array.ConvertAll(args, a => a.Replace("\\t", "\t", StringComparison.Ordinal));
        Assert.Null(GameOptions.Parse(args, out var error));
        // The whole text is compared, so the limits and the wording are part of what is checked:
        // changing a range in the parser means changing its rows here. A size is judged in halves:
        // in 1080x1e4 the width passes and the message names only the height, '1e4'.
        Assert.Equal(message, error);
    }

    /// <summary>
    /// Several rows sit exactly on limits whose far side is refused above: zoom 15 and 70 against
    /// 14.9 and 71, measure-after 0 against -1. Others put an option before the one it depends on,
    /// such as --ads-latency before --ads and --now before --dev, so those dependencies can only be
    /// judged once the whole line has been read.
    /// </summary>
    [Theory]
    [InlineData("--headless --seconds 60 --seed 1")]
    [InlineData("--map Scene2 --speed 2.5 --frames 10 --screenshot a.png --dev --ads --uncapped")]
    [InlineData("--uncapped --window-size 1080x1920")]
    [InlineData("--uncapped --zoom 70 --measure-after 45 --frames 3000 --profile-render")]
    [InlineData("--zoom 15 --measure-after 0")]
    [InlineData("--seconds 1e3 --seed -7 --report r.json --autoplay --data-dir save")]
    [InlineData("--ads-latency 0 --ads --ads-fill 0 --ads-fail 1")]
    [InlineData("--dev --now 2027-01-03T10:00")]
    [InlineData("--now 2027-01-03 --dev")]
    public void GoodOptions_Parse(string line)
    {
        // The split is at each single space, so a row here cannot hold a value with a space in it,
        // and a doubled space would become an empty argument.
        Assert.NotNull(GameOptions.Parse(line.Split(' '), out var error));
        Assert.Null(error);
    }

    /// <summary>
    /// With display false the child sees neither display variable; with true it would inherit
    /// whatever the test run itself has.
    /// </summary>
    private (int code, string stdout, string stderr) Run(bool display, params string[] args) => Start(display, null, args);

    /// <summary>Runs the game with DISPLAY set to <paramref name="displayName"/>.</summary>
    private (int code, string stdout, string stderr) RunOnDisplay(string displayName, params string[] args) => Start(false, displayName, args);

    /// <summary>
    /// Runs the game to its end and returns the exit code with the complete text of both streams. A
    /// non-null displayName decides DISPLAY whatever the display flag says, because it is applied
    /// last.
    /// </summary>
    private (int code, string stdout, string stderr) Start(bool display, string? displayName, string[] args)
    {
        // The path of the assembly this test run has loaded, so the child process runs the same
        // build that the in-process tests call.
        var dll = typeof(GameSession).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir.FullName,
        };
        // ArgumentList passes each entry as one argument and does the quoting itself, so the empty
        // value after --data-dir in a case below reaches the game as an empty argument instead of
        // vanishing.
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Never the user's own save, whatever the case leaves out.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_dir.FullName, "xdg");
        // A path built from the home folder then lands in the temporary folder as well.
        psi.Environment["HOME"] = _dir.FullName;
        if (!display)
        {
            // Both variables have to go: with only one removed, a desktop session could still
            // offer the child a window through the other.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (displayName != null)
        {
            // This must follow the removal above, since RunOnDisplay passes display as false and
            // DISPLAY has just been cleared. Wayland stays removed so that the named display is
            // the only one on offer.
            psi.Environment["DISPLAY"] = displayName;
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills the pipe of a stream nobody reads
        // blocks on its next write, and the wait would then run into the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The limit is in milliseconds, so two minutes. A hung game fails its own test instead of
        // stalling the whole run.
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        // Result blocks until the stream has ended, so the text is complete even if the process
        // exited before the last read finished.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Help_PrintsTheUsageAndExitsZero()
    {
        // --help comes after --headless here, and the usage is still all that is printed: asking
        // for help wins over starting a run.
        var (code, stdout, stderr) = Run(display: false, "--headless", "--help");
        Assert.Equal(0, code);
        Assert.Equal(GameOptions.Usage.Trim(), stdout.Trim());
        Assert.Equal("", stderr);
    }

    // The one version of Directory.Build.props, read from the file, not from the build that is being checked.
    private static string PropsVersion()
    {
        // Climbs from the test's output folder towards the root and takes the nearest file. At the
        // root Parent is null, which ends the loop and leads to the exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            // Single throws unless the file holds exactly one Version element, so a second one
            // would fail the tests rather than be picked by chance.
            if (File.Exists(props)) return System.Xml.Linq.XDocument.Load(props).Descendants("Version").Single().Value;
        }
        throw new FileNotFoundException("Directory.Build.props");
    }

    [Fact]
    public void Version_PrintsTheProductVersionAndExitsZero_TouchingNoSave()
    {
        var (code, stdout, stderr) = Run(display: false, "--version");
        Assert.Equal(0, code);
        Assert.Equal($"Soakworks {PropsVersion()}", stdout.Trim());
        Assert.Equal("", stderr);
        // Start names this folder in XDG_DATA_HOME but does not create it, so finding it would
        // mean the run had written there.
        Assert.False(Directory.Exists(Path.Combine(_dir.FullName, "xdg")));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "soakworks: unknown option --bogus")]
    [InlineData(new[] { "--headless", "--seconds", "soon" }, "soakworks: option --seconds: 'soon' is not a number from 0.001 to 10000000")]
    [InlineData(new[] { "--headless", "--autoplay", "--data-dir", "" }, "soakworks: option --data-dir needs a value, not an empty text")]
    public void ABadOption_ExitsTwo_WithItsLineThenTheUsage(string[] args, string line)
    {
        var (code, stdout, stderr) = Run(display: false, args);
        // Code 2 marks a refused command line; the tests below expect 1 when the options are good
        // but the display or the save cannot be used.
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Line endings are brought to \n first, so the comparison does not depend on the
        // platform's newline.
        Assert.Equal(line + "\n" + GameOptions.Usage.Trim(), stderr.Trim().ReplaceLineEndings("\n"));
        Assert.False(Directory.Exists(Path.Combine(_dir.FullName, "xdg")), "a refused start touches no save");
    }

    // Each is refused before the run, so a long run never ends in a report it cannot write.
    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("missing/r.json", "does not exist")]
    [InlineData("pipe", "named pipe")]
    public void AReportPathThatCannotBeWritten_IsRefusedBeforeTheRun(string name, string problem)
    {
        // For "missing/r.json" nothing is created at all: the parent folder is absent, and that is
        // the problem the message must give.
        var path = Path.Combine(_dir.FullName, name);
        if (name == "folder") Directory.CreateDirectory(path);
        if (name == "pipe")
        {
            // Away from Linux the pipe row returns here and passes without checking anything.
            if (!OperatingSystem.IsLinux()) return;
            // Opening a named pipe for writing normally blocks until a reader appears, and Parse
            // runs inside the test process, so a check that merely opened the path could hang
            // here.
            Process.Start("mkfifo", path).WaitForExit();
        }
        Assert.Null(GameOptions.Parse(["--headless", "--report", path], out var error));
        Assert.StartsWith("option --report: ", error, StringComparison.Ordinal);
        Assert.Contains(problem, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void AGoodReportPath_IsCheckedWithoutLeavingAFile()
    {
        var path = Path.Combine(_dir.FullName, "r.json");
        Assert.NotNull(GameOptions.Parse(["--headless", "--report", path], out _));
        // The path is accepted, yet no empty report may stay behind from testing it.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void WithoutADisplayOrHeadless_ItSaysSoInOneLine_AndWritesNothing()
    {
        var (code, stdout, stderr) = Run(display: false, "--data-dir", DataDir);
        Assert.NotEqual(0, code);
        Assert.Equal("", stdout);
        // Trim drops the final newline first; otherwise the split would yield an extra empty entry
        // and Single would fail on correct output.
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains("no display", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(DataDir));
    }

    // DISPLAY names a display whose server is gone: one line naming it and exit 1, not a crash in the window library.
    [Fact]
    public void ADisplayThatCannotBeOpened_IsNamedInOneLine()
    {
        var (code, stdout, stderr) = RunOnDisplay(":973", "--data-dir", DataDir);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains("':973' cannot be opened", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }

    // The save file's place holds something that cannot be a save: one line naming it, exit 1, nothing touched.
    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("dangling link", "does not exist")]
    [InlineData("named pipe", "named pipe")]
    public void AnOddSavePath_ExitsOne_WithOneLineNamingIt(string what, string problem)
    {
        // The folder has to exist first, because the odd entry is placed inside it under the save
        // file's name.
        Directory.CreateDirectory(DataDir);
        var db = Path.Combine(DataDir, "soakworks.db");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(db); break;
            // The target gone.db is never created, so the link itself exists but leads nowhere.
            case "dangling link": File.CreateSymbolicLink(db, Path.Combine(DataDir, "gone.db")); break;
            default:
                if (!OperatingSystem.IsLinux()) return;
                Process.Start("mkfifo", db).WaitForExit();
                break;
        }
        // Five frames keep the run short should the path be accepted by mistake.
        var (code, stdout, stderr) = Run(display: false, "--headless", "--frames", "5", "--data-dir", DataDir);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains(db, line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        // Checks that the odd entry is still in place. LinkTarget reads the link itself, so it is
        // not null even though the target is missing.
        Assert.True(what == "folder" ? Directory.Exists(db) : new FileInfo(db).Exists || new FileInfo(db).LinkTarget != null);
    }

    [Fact]
    public void AHeadlessRunOfAMinute_ExitsZero_AndSavesIntoTheDataFolder()
    {
        var report = Path.Combine(_dir.FullName, "report.json");
        var (code, _, stderr) = Run(display: false, "--headless", "--seconds", "60", "--seed", "1", "--data-dir", DataDir, "--report", report);
        // Passing stderr as the message shows the game's own explanation when the exit code is not
        // 0.
        Assert.True(code == 0, stderr);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        // Compared to two decimals, since the time is a sum of frame steps and need not be exactly
        // 60.
        Assert.Equal(60.0, json.RootElement.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.Equal("Scene1", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(PropsVersion(), json.RootElement.GetProperty("version").GetString());
        Assert.Equal(0, json.RootElement.GetProperty("exceptions").GetInt32());
        Assert.True(File.Exists(Path.Combine(DataDir, "soakworks.db")));
    }
}
