using System.Globalization;

namespace Soakworks.Cli;

/// <summary>
/// The command line. Every option is documented in <see cref="Usage"/> and the README; every number has a finite
/// range stated there, and an empty or blank value is a bad value like any other.
/// </summary>
internal sealed class GameOptions
{
    public string? map { get; private set; }
    public string? dataDir { get; private set; }
    public bool headless { get; private set; }
    public bool autoplay { get; private set; }
    public double? seconds { get; private set; }
    public float speed { get; private set; } = 1f;
    public int seed { get; private set; } = 1;
    public bool seedGiven { get; private set; }
    public string? screenshot { get; private set; }
    public int? frames { get; private set; }
    public string? report { get; private set; }
    public bool ads { get; private set; }
    public double adsFill { get; private set; } = Game.Ads.AdNetworkSettings.DefaultFill;
    public double adsLatency { get; private set; } = Game.Ads.AdNetworkSettings.DefaultLatency;
    public double adsFail { get; private set; } = Game.Ads.AdNetworkSettings.DefaultFail;
    private string? _adsTuning;
    public bool dev { get; private set; }
    public bool uncapped { get; private set; }

    /// <summary>Time the sections of every frame and keep the slowest frames for the report (<c>--profile</c>).</summary>
    public bool profile { get; private set; }
    public bool benchRender { get; private set; }

    /// <summary>The main camera's field of view at the start (<c>--zoom</c>, degrees; the wheel's range); null: the map's own.</summary>
    public float? zoom { get; private set; }

    /// <summary>Game seconds before the frame figures start counting (<c>--measure-after</c>); null: from the first frame.</summary>
    public double? measureAfter { get; private set; }

    /// <summary>Time each section of the frame and put the means in the report (<c>--profile-render</c>).</summary>
    public bool profileRender { get; private set; }

    /// <summary>Make the GL calls on the main thread (<c>--no-gl-thread</c>); by default they have a thread of their own.</summary>
    public bool noGlThread { get; private set; }

    /// <summary>The window's size in pixels (<c>--window-size WxH</c>); null: the default, fitted to the screen.</summary>
    public (int width, int height)? windowSize { get; private set; }
    public bool help { get; private set; }
    public bool version { get; private set; }

    /// <summary>Record the run into this file (<c>--record</c>).</summary>
    public string? record { get; private set; }

    /// <summary>Write the economy chart of the run here at its end (<c>--chart</c>, .svg or .png).</summary>
    public string? chart { get; private set; }

    /// <summary>Write the balance sheet here (<c>--sheet</c>, a .csv): many seeds of the bot, headless, on all cores.</summary>
    public string? sheet { get; private set; }

    /// <summary>Seeds the balance sheet plays per map (<c>--seeds</c>).</summary>
    public int seeds { get; private set; } = 20;

    /// <summary>Play this recording back (<c>--replay</c>).</summary>
    public string? replay { get; private set; }

    /// <summary>Whether an advertisement closes itself at its end; a replay takes the recorded run's.</summary>
    public bool adsAutoClose => _adsAutoClose ?? (headless && !autoplay);
    private bool? _adsAutoClose;

    /// <summary>The calendar date-time the game starts at (<c>--now</c>, with <c>--dev</c>).</summary>
    public DateTime? now { get; private set; }

    public const string Usage = """
        Usage: soakworks [options]
          --map NAME          start on this map (Scene1 or Scene2; Sample: the renderer's test scene); default: the last map played
          --data-dir DIR      where the save lives; default: the user's data folder
          --headless          run without a window, 60 simulated frames per game second, as fast as it can
          --autoplay          a bot plays through the joystick and the buttons
          --seconds N         stop after N game seconds and exit 0 (0.001 to 10000000)
          --speed K           game speed multiplier, 0.1 to 20 (1, 2 and 3 are the game's own)
          --seed S            seed of the game's one random source (an integer, -2147483648 to 2147483647)
          --screenshot FILE   write a PNG of the game view after --frames frames, then exit
          --frames N          frames to run, 1 to 100000000 (before the screenshot: default 120)
          --report FILE       write a JSON summary of the run at exit (the folder must exist)
          --ads               turn on the simulated ad network (off by default)
          --ads-fill RATE     with --ads: share of loads the network has an ad for, 0 to 1 (default 0.9)
          --ads-latency SECONDS  with --ads: mean seconds a load takes, 0 to 60 (default 2)
          --ads-fail RATE     with --ads: share of loads that fail with a network error, 0 to 1 (default 0.05)
          --dev               debug aids: letter keys; F7 moves the calendar clock a day on, F8 an hour
          --now TIME          with --dev: start as if the local clock showed TIME (2027-01-03T10:00; years 2000 to 2999)
          --chart FILE        write the run's economy chart at its end (FILE.svg or FILE.png)
          --sheet FILE.csv    the balance sheet: --seeds N bot runs per map (--map: one map) on all cores; each unlock's and quest's game time
          --seeds N           seeds for --sheet, 1 to 1000 (default 20); runs last --seconds (default 9000) or until every quest is claimed
          --record FILE       record the run (options, start save, input, clock reads, ad callbacks) into FILE
          --replay FILE       play a recording back, in the window or with --headless, and compare it with the recorded run
          --uncapped          lift the 60 FPS cap (for measuring)
          --profile           with --report: time each section of every frame and list the slowest frames
          --window-size WxH   open the window at W x H pixels (180x320 to 7680x7680), not fitted to the screen
          --bench-render      draw a full-size benchmark scene and print FPS
          --zoom FOV          start with the camera's field of view at FOV degrees, 15 (in) to 70 (out) (for measuring)
          --measure-after N   in the window: leave the first N game seconds out of the frame figures (0 to 10000000)
          --profile-render    in the window: time each section of the frame (slower frames) and put it in --report
          --no-gl-thread      in the window: make the GL calls on the main thread, not on a thread of their own
          --help              show this text
          --version           print the version and exit
        """;

    public const double MinSeconds = 0.001, MaxSeconds = 10_000_000;
    public const double MinSpeed = 0.1, MaxSpeed = 20;
    public const int MaxFrames = 100_000_000;

    /// <summary>The zoom's range in degrees of field of view, as the wheel and the fingers have it.</summary>
    public const double MinZoom = Game.Shell.MainManager.cameraMinField, MaxZoom = Game.Shell.MainManager.cameraMaxField;

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/> to one line naming it.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"option {a} needs a value");
                // An empty value is not "no option": --data-dir "" must never mean the default save.
                if (string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new OptionException($"option {a} needs a value, not an empty text");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--map": o.map = Value(); break;
                    case "--data-dir": o.dataDir = Value(); break;
                    case "--headless": o.headless = true; break;
                    case "--autoplay": o.autoplay = true; break;
                    case "--seconds": o.seconds = Number(a, Value(), MinSeconds, MaxSeconds); break;
                    case "--speed": o.speed = (float)Number(a, Value(), MinSpeed, MaxSpeed); break;
                    case "--seed": o.seed = Integer(a, Value(), int.MinValue, int.MaxValue); o.seedGiven = true; break;
                    case "--screenshot": o.screenshot = Value(); break;
                    case "--frames": o.frames = Integer(a, Value(), 1, MaxFrames); break;
                    case "--report": o.report = Value(); break;
                    case "--ads": o.ads = true; break;
                    case "--ads-fill": o.adsFill = Number(a, Value(), 0, 1); o._adsTuning ??= a; break;
                    case "--ads-latency": o.adsLatency = Number(a, Value(), 0, Game.Ads.AdNetworkSettings.MaxLatency); o._adsTuning ??= a; break;
                    case "--ads-fail": o.adsFail = Number(a, Value(), 0, 1); o._adsTuning ??= a; break;
                    case "--dev": o.dev = true; break;
                    case "--now": o.now = When(a, Value()); break;
                    case "--record": o.record = Value(); break;
                    case "--chart": o.chart = Value(); break;
                    case "--sheet": o.sheet = Value(); break;
                    case "--seeds": o.seeds = Integer(a, Value(), 1, 1000); break;
                    case "--replay": o.replay = Value(); break;
                    case "--uncapped": o.uncapped = true; break;
                    case "--profile": o.profile = true; break;
                    case "--window-size": o.windowSize = Size(a, Value()); break;
                    case "--bench-render": o.benchRender = true; break;
                    case "--zoom": o.zoom = (float)Number(a, Value(), MinZoom, MaxZoom); break;
                    case "--measure-after": o.measureAfter = Number(a, Value(), 0, MaxSeconds); break;
                    case "--profile-render": o.profileRender = true; break;
                    case "--no-gl-thread": o.noGlThread = true; break;
                    case "--help" or "-h": o.help = true; break;
                    case "--version": o.version = true; break;
                    default: throw new OptionException($"unknown option {a}");
                }
            }
            catch (OptionException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.map is not null and not "Scene1" and not "Scene2" and not GameSession.SampleScene)
        {
            error = $"option --map: no map is named '{o.map}' (Scene1 or Scene2)";
            return null;
        }
        if (o._adsTuning != null && !o.ads)
        {
            error = $"option {o._adsTuning} tunes the simulated ad network: add --ads";
            return null;
        }
        // Moving the calendar is a tester's aid: a player's run never starts on another date by accident.
        if (o.now != null && !o.dev)
        {
            error = "option --now needs --dev (it moves the calendar clock for testing)";
            return null;
        }
        // Without a window there is no picture to save or to measure; saying so beats exiting 0 with no file.
        if (o.headless && (o.screenshot != null || o.benchRender))
        {
            error = $"option {(o.screenshot != null ? "--screenshot" : "--bench-render")} needs the window: drop --headless (with no display, run under xvfb-run -a)";
            return null;
        }
        if (o.headless && (o.measureAfter != null || o.profileRender))
        {
            error = $"option {(o.measureAfter != null ? "--measure-after" : "--profile-render")} measures the window's frames: drop --headless (with no display, run under xvfb-run -a)";
            return null;
        }
        // The zoom changes where a touch lands: a recording made with it would not replay without it.
        if (o.zoom != null && o.record != null)
        {
            error = "option --zoom cannot be given with --record (a replay starts at the map's own zoom)";
            return null;
        }
        // The report is written after the run: a path it cannot be written to is said before the run, not after.
        if (o.report != null && ReportPathProblem(o.report) is { } problem)
        {
            error = $"option --report: {problem}";
            return null;
        }
        if (o.chart != null && !o.chart.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) && !o.chart.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"option --chart: '{o.chart}' must end in .svg or .png";
            return null;
        }
        if (o.chart != null && ReportPathProblem(o.chart) is { } chartProblem)
        {
            error = $"option --chart: {chartProblem}";
            return null;
        }
        if (o.sheet != null && !o.sheet.EndsWith(".csv", StringComparison.OrdinalIgnoreCase))
        {
            error = $"option --sheet: '{o.sheet}' must end in .csv";
            return null;
        }
        if (o.sheet != null && ReportPathProblem(o.sheet) is { } sheetProblem)
        {
            error = $"option --sheet: {sheetProblem}";
            return null;
        }
        if (o.record != null && ReportPathProblem(o.record) is { } recordProblem)
        {
            error = $"option --record: {recordProblem}";
            return null;
        }
        if (o.replay != null && (o.ReplayConflict(args) is { } conflict))
        {
            error = conflict;
            return null;
        }
        return o;
    }

    // A replay runs with the recorded run's options: one given again would be ignored, so it is refused.
    private string? ReplayConflict(IReadOnlyList<string> args)
    {
        foreach (var a in args)
        {
            if (a is "--record" or "--map" or "--data-dir" or "--autoplay" or "--seconds" or "--speed" or "--seed" or "--frames" or "--ads"
                or "--ads-fill" or "--ads-latency" or "--ads-fail" or "--dev" or "--now" or "--bench-render" or "--zoom")
                return $"option {a} cannot be given with --replay (the replay runs with the recorded options)";
        }
        return null;
    }

    /// <summary>The recorded run's options, as the recording's header keeps them.</summary>
    public System.Text.Json.Nodes.JsonObject ToReplayHeader() => new()
    {
        ["version"] = Engine.Diagnostics.ProductVersion.Text,
        ["map"] = map,
        ["headless"] = headless,
        ["autoplay"] = autoplay,
        ["speed"] = speed,
        ["seed"] = seed,
        ["ads"] = ads,
        ["adsFill"] = adsFill,
        ["adsLatency"] = adsLatency,
        ["adsFail"] = adsFail,
        ["adsAutoClose"] = adsAutoClose,
        ["dev"] = dev,
        ["now"] = now?.ToString("O", CultureInfo.InvariantCulture),
    };

    /// <summary>These options (the host's: window or headless, report, chart) with the recorded run's game options.</summary>
    public GameOptions WithRecorded(System.Text.Json.Nodes.JsonObject h, int frameCount)
    {
        var o = (GameOptions)MemberwiseClone();
        o.map = (string?)h["map"];
        o.autoplay = false;
        o.speed = (float?)h["speed"] ?? 1f;
        o.seed = (int?)h["seed"] ?? 1;
        o.seedGiven = true;
        o.ads = (bool?)h["ads"] ?? false;
        o.adsFill = (double?)h["adsFill"] ?? o.adsFill;
        o.adsLatency = (double?)h["adsLatency"] ?? o.adsLatency;
        o.adsFail = (double?)h["adsFail"] ?? o.adsFail;
        o._adsAutoClose = (bool?)h["adsAutoClose"] ?? false;
        o.dev = (bool?)h["dev"] ?? false;
        o.now = h["now"] is { } n ? DateTime.Parse((string)n!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind) : null;
        o.seconds = null;
        o.frames = frameCount;
        return o;
    }

    private static double Number(string option, string text, double min, double max)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < min || v > max)
            throw new OptionException($"option {option}: '{text}' is not a number from {Show(min)} to {Show(max)}");
        return v;
    }

    private static (int, int) Size(string option, string value)
    {
        int x = value.IndexOf('x', StringComparison.Ordinal);
        if (x <= 0 || x == value.Length - 1) throw new OptionException($"option {option}: '{value}' is not a size like 1080x1920");
        return (Integer(option + " width", value[..x], 180, 7680), Integer(option + " height", value[(x + 1)..], 320, 7680));
    }

    private static int Integer(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new OptionException($"option {option}: '{text}' is not an integer from {Show(min)} to {Show(max)}");
        return v;
    }

    private static readonly string[] s_whenFormats = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd"];

    private static DateTime When(string option, string text)
    {
        if (!DateTime.TryParseExact(text, s_whenFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var v) || v.Year < 2000 || v.Year > 2999)
            throw new OptionException($"option {option}: '{text}' is not a date-time like 2027-01-03T10:00 (years 2000 to 2999)");
        return v;
    }

    private static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Why the report cannot be written at <paramref name="path"/>, or null. A file this makes is removed again.</summary>
    internal static string? ReportPathProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path";
        }
        if (Engine.Storage.SaveFileKind.Problem(full) is { } odd) return $"{full} {odd}";
        var folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder)) return $"the folder {folder} does not exist";
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{full} cannot be written ({e.Message.TrimEnd('.')})";
        }
    }

    private sealed class OptionException(string message) : Exception(message);
}
