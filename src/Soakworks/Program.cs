using Soakworks.Cli;
using Soakworks.Engine.Diagnostics;
using Soakworks.Headless;

namespace Soakworks;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
        MissingNativeLibrary.Explain();
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"soakworks: {error}");
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine($"Soakworks {ProductVersion.Text}");
            return 0;
        }
        Log.Sink = static (level, message) =>
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
        };

        if (options.sheet != null) return Sheets.BalanceSheet.RunAll(options);
        StopSignals.Install();

        if (!options.headless && !Desktop.DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine("soakworks: no display found (DISPLAY/WAYLAND_DISPLAY unset); run with --headless, or under xvfb-run -a");
            return 1;
        }
        if (!options.headless && Desktop.DisplayProbe.UnreachableDisplay() is { } display)
        {
            Console.Error.WriteLine($"soakworks: the display '{display}' cannot be opened (is its X server running?); run with --headless, or under xvfb-run -a");
            return 1;
        }

        // The window's start: compile on other threads what the last start compiled (headless runs keep the
        // window's record as it is).
        if (!options.headless && !options.benchRender) Desktop.StartupProfile.Begin(options.dataDir);

        Replays.ReplayData? replay = null;
        if (options.replay != null)
        {
            replay = Replays.ReplayData.Load(options.replay, out var replayError);
            if (replay == null)
            {
                Console.Error.WriteLine($"soakworks: {replayError}");
                return 1;
            }
            options = options.WithRecorded(replay.header, replay.frames.Count);
        }

        using var session = options.headless || options.benchRender ? new GameSession(options, options.headless ? null : Desktop.DesktopHost.InstallServices, replay: replay)
            : BesideTheWindow(options, replay);
        // Without a save there is no game to show the reason in: one line, and no window is ever shown.
        if (session.store == null && session.fatalError != null)
        {
            Desktop.DesktopHost.CloseUnshown();
            Console.Error.WriteLine($"soakworks: {session.fatalError}");
            return 1;
        }
        if (options.benchRender && !options.headless) return Desktop.Bench.RenderBench.Run(session);
        return options.headless ? HeadlessHost.Run(session) : Desktop.DesktopHost.Run(session);
    }

    /// <summary>
    /// The save and the game are read on another thread while the window opens hidden on this one (the GL's start
    /// and the game's take about as long each): the loading screen appears that much sooner.
    /// </summary>
    private static GameSession BesideTheWindow(GameOptions options, Replays.ReplayData? replay)
    {
        var building = Task.Factory.StartNew(() => new GameSession(options, Desktop.DesktopHost.InstallServices, replay: replay),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Desktop.DesktopHost.OpenHidden(options);
        // The exception of a failed start as it was thrown (a missing native library is explained by its type).
        var session = building.GetAwaiter().GetResult();
        session.world.MakeCurrent();
        return session;
    }
}
