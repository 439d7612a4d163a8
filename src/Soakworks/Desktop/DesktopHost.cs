using System.Diagnostics;
using System.Text.Json.Nodes;
using Raylib_cs;
using Soakworks.Desktop.Audio;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Audio;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Desktop;

/// <summary>
/// The window: a resizable portrait window whose game view (9:16) is drawn into a texture of the view's size
/// and letterboxed into the window. Frame: input and the game's tick, particles, then 3D, UI, and the blit.
/// </summary>
internal static class DesktopHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Where the view sits in the window this frame (the input source maps pointers through it).</summary>
    public static ViewLayout currentLayout { get; private set; } = new(DefaultWidth, DefaultHeight);

    /// <summary>Installs the host's devices into a new world before the game starts (the game may look them up at once).</summary>
    public static void InstallServices(World world)
    {
        var soundsDir = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");
        world.Services.Set<IAudioPlayer>(RaylibAudio.Open(soundsDir));
        world.InputSource = new RaylibInput(static () => currentLayout);
    }

    private static bool s_opened, s_ready;

    /// <summary>
    /// Opens the window hidden, so its GL can start (0.15 s with a software GL) while the game is read on another
    /// thread; <see cref="Run"/> shows it, or <see cref="CloseUnshown"/> closes it unseen when there is no game to
    /// show. Returns whether it opened.
    /// </summary>
    public static bool OpenHidden(Cli.GameOptions o)
    {
        bool screenshot = o.screenshot != null;
        bool capped = !o.uncapped && !screenshot;
        // The game goes on while the window is minimised or behind others: customers keep coming.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;
        if (capped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (width, height) = o.windowSize ?? (DefaultWidth, DefaultHeight);
        NativeHeap.KeepFreedMemory();
        Raylib.InitWindow(width, height, "Soakworks");
        s_opened = true;
        s_ready = Raylib.IsWindowReady();
        return s_ready;
    }

    /// <summary>Closes a window <see cref="OpenHidden"/> opened that is not going to be shown.</summary>
    public static void CloseUnshown()
    {
        if (!s_opened) return;
        if (s_ready) Raylib.CloseWindow();
        s_opened = s_ready = false;
    }

    public static int Run(GameSession session)
    {
        if (session.fatalError != null)
        {
            CloseUnshown();
            Log.Error(session.fatalError);
            return 1;
        }
        var o = session.options;
        bool screenshot = o.screenshot != null;
        bool capped = !o.uncapped && !screenshot;
        UiDrawing.waitForGlyphs = screenshot;

        if (!s_opened) OpenHidden(o);
        if (!s_ready)
        {
            s_opened = false;
            Log.Error("the window could not be opened (no OpenGL 3.3 display?)");
            return 1;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        WindowManners.SetIcon(session.assetsDirectory);
        var manners = new WindowManners();
        if (!screenshot && !o.benchRender && o.windowSize == null) FitToScreen();
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape closes panels, not the game
        // The cap is ours, not raylib's: raylib sleeps a frame's rest from the frame's own end, so each late wake
        // makes a longer frame and nothing makes it up.
        var pacer = capped ? new FramePacer(60) : null;
        // Before the GL thread and the renderer's workers start, so they ask too; the software GL's rasterisers
        // came with the window's GL.
        if (capped)
        {
            FrameThreads.Enable();
            FrameThreads.Join();
            FrameThreads.JoinRasterisers();
        }

        var world = session.world;
        var rs = RenderScene.Of(world);
        var audio = world.Services.TryGet<IAudioPlayer>();
        var renderer = new SceneRenderer();
        var surface = new ViewSurface();
        var wall = Stopwatch.StartNew();
        // Processor time of every thread of the process (the software GL's too): on a shared machine it says what
        // a frame costs better than the wall clock does.
        var cpu0 = Environment.CpuUsage.TotalTime;
        double mainCpu0 = ThreadCpu.Milliseconds();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var gcPause0 = GC.GetTotalPauseDuration();
        long t0 = Stopwatch.GetTimestamp();
        long uiSegments = 0;
        long drawCalls = 0, triangles = 0, shadowTriangles = 0, dynamicTriangles = 0, coarseCells = 0;
        int rebuilds = 0, cellsRebuilt = 0;
        double worstRebuildFrame = 0, worstRebuild = 0;
        bool measuring = o.measureAfter == null;
        if (measuring && o.profileRender) FrameProfile.Enable(true);
        // Start-up figures: from the process's start to the first picture and to the first picture of the map.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double firstFrameSeconds = -1, mapSeconds = -1;
        // The map's first frame: its static cells, and how many of them were merged while it waited to go live.
        int mapCells = -1, mapCellsAhead = -1;
        int exit = 0;
        bool fatalShown = false;
        double limit = o.seconds ?? double.PositiveInfinity;
        int screenshotFrames = o.frames ?? 120;
        double frameSeconds = 1.0 / 60.0;
        double glCpu0 = -1, glCpu1 = -1;

        // The GL calls get a thread of their own (see RenderThread), after the GL objects above were made here.
        // Profiled frames keep them here: each section is timed on the thread that waits for it.
        var gl = RenderThread.Start(threaded: !o.noGlThread && !o.profileRender);
        if (gl.threaded) Log.Info("renderer: the GL calls run on a thread of their own");
        if (measuring && gl.threaded) glCpu0 = RenderThread.Invoke(ThreadCpu.Milliseconds);
        // What the main thread hands the GL thread with a frame; the GL thread's own state between frames.
        var handed = new HandedFrame();
        void ShowPending()
        {
            if (!handed.shownIsPending) return;
            surface.Swap();
            handed.shownIsPending = false;
            if (firstFrameSeconds < 0) firstFrameSeconds = (DateTime.UtcNow - started).TotalSeconds;
            if (mapSeconds < 0 && handed.shownIsMap) mapSeconds = (DateTime.UtcNow - started).TotalSeconds;
            FrameProfile.Mark(FrameProfile.Section.Present);
        }
        void DrawFrame()
        {
            // The frame before is shown only now (unless the GL thread showed it while the next frame was late):
            // the software GL rasterised it while this one was ticked and prepared, instead of the loop waiting
            // for it first.
            ShowPending();
            if (!handed.minimised) renderer.Upload();
            gl.Uploaded();
            surface.BeginView(handed.layout);
            // A minimised window shows nothing: skip the drawing, keep the frame's pace and events.
            if (!handed.minimised)
            {
                renderer.Draw();
                if (handed.warmUp) renderer.WarmUp();
                SceneRenderer.BeginOverlayBlend();
                UiDrawing.Submit();
                SceneRenderer.EndOverlayBlend();
            }
            surface.EndView();
            if (handed.screenshot != null) exit = surface.Save(handed.screenshot) ? 0 : 1;
            GlExtra.Flush();
            // While the rasterisers work on the frame just sent, which the next swap waits for anyway.
            NativeHeap.ReturnFreePagesWhenDue();
            handed.shownIsPending = true;
            handed.shownIsMap = handed.isMap;
        }
        Action drawFrame = DrawFrame, showPending = ShowPending;
        bool drawnBefore = false;
        int framesHanded = 0;

        try
        {
            while (!Raylib.WindowShouldClose() && !StopSignals.requested)
            {
                var layout = new ViewLayout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                currentLayout = layout;
                world.Screen.width = layout.viewWidth;
                world.Screen.height = layout.viewHeight;

                // Screenshots step a fixed 1/60 s so the picture does not depend on the machine's speed.
                float dt = screenshot ? 1f / 60f : (float)frameSeconds;
                if (!measuring && world.Clock.time >= o.measureAfter)
                {
                    // The warm-up is over: the figures count from here.
                    measuring = true;
                    session.report.ResetFrames();
                    world.Profiler?.Reset();
                    wall.Restart();
                    cpu0 = Environment.CpuUsage.TotalTime;
                    mainCpu0 = ThreadCpu.Milliseconds();
                    gen0 = GC.CollectionCount(0);
                    gen2 = GC.CollectionCount(2);
                    gcPause0 = GC.GetTotalPauseDuration();
                    glCpu0 = gl.threaded ? RenderThread.Invoke(ThreadCpu.Milliseconds) : -1;
                    drawCalls = triangles = shadowTriangles = dynamicTriangles = coarseCells = uiSegments = 0;
                    rebuilds = cellsRebuilt = 0;
                    worstRebuildFrame = worstRebuild = 0;
                    drawnBefore = false;
                    if (o.profileRender) FrameProfile.Enable(true);
                }
                FrameProfile.BeginFrame();
                session.Tick(dt);
                FrameProfile.Mark(FrameProfile.Section.Tick);
                if (session.fatalError != null && !fatalShown)
                {
                    // The game shows the message (a broken map file) and the window stays until it is closed,
                    // so a person who started it from a desktop reads why; the exit code still says it failed.
                    Log.Error(session.fatalError);
                    fatalShown = true;
                }
                var profiler = world.Profiler;
                profiler?.Push(profiler.Section("particlesAudio"));
                rs.particles.Step(world.Clock.deltaTime);
                audio?.Update();
                FrameProfile.Mark(FrameProfile.Section.Particles);
                profiler?.Next(profiler.Section("draw3d"));
                bool minimised = Raylib.IsWindowMinimized();
                // The frame in flight has taken what it reads of the preparation: the next one may change it.
                gl.WaitUploaded();
                if (!minimised)
                {
                    renderer.Prepare(world, layout.viewWidth, layout.viewHeight);
                    profiler?.Next(profiler.Section("uiDraw"));
                    UiDrawing.Prepare(world, layout.viewWidth, layout.viewHeight);
                }
                var prepared = renderer.preparedStats;

                profiler?.Next(profiler.Section("present"));
                gl.WaitIdle();
                if (drawnBefore)
                {
                    var stats = renderer.lastStats;
                    drawCalls += stats.drawCalls;
                    triangles += stats.triangles;
                    shadowTriangles += stats.shadowTriangles;
                    dynamicTriangles += stats.dynamicTriangles;
                    coarseCells += stats.coarseCells;
                    uiSegments += UiDrawing.renderer?.lastSegments ?? 0;
                }
                // The window's events, while the GL thread is idle (a resize touches raylib's drawing state).
                Raylib.PollInputEvents();
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                manners.Update(world);
                if (!minimised)
                {
                    renderer.Publish();
                    UiDrawing.Publish();
                }
                handed.layout = layout;
                handed.minimised = minimised;
                bool last = screenshot && measuring && session.report.frames + 1 >= screenshotFrames;
                handed.screenshot = last ? o.screenshot : null;
                handed.isMap = world.ActiveScene.name is "Scene1" or "Scene2";
                // Early in the loading screen (its first frames shown), while nothing waits for the GL thread.
                handed.warmUp = framesHanded++ == 2;
                // A frame drawn while the next tick runs long (a map's first frame, before its components start)
                // is shown when the GL thread would otherwise wait, not held until the next frame is handed over.
                gl.Submit(drawFrame, showPending);
                drawnBefore = !minimised;
                profiler?.Pop();

                pacer?.Wait();
                long t1 = Stopwatch.GetTimestamp();
                double frameMs = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                frameSeconds = frameMs / 1000.0;
                session.AddFrame(frameMs);
                t0 = t1;
                if (prepared.staticRebuilds > 0)
                {
                    if (mapCells < 0 && handed.isMap) (mapCells, mapCellsAhead) = (prepared.cellsRebuilt, prepared.cellsBuiltAhead);
                    rebuilds += prepared.staticRebuilds;
                    cellsRebuilt += prepared.cellsRebuilt;
                    worstRebuildFrame = Math.Max(worstRebuildFrame, frameMs);
                    worstRebuild = Math.Max(worstRebuild, prepared.rebuildMs);
                }

                if (screenshot && measuring && session.report.frames >= screenshotFrames) break;
                if (world.Clock.time >= limit) break;
                if (o.frames is int n && !screenshot && measuring && session.report.frames >= n) break;
            }
        }
        finally
        {
            // The last frame drawn (its screenshot written), and the GL back on this thread for the clean-up.
            if (glCpu0 >= 0)
            {
                try { glCpu1 = RenderThread.Invoke(ThreadCpu.Milliseconds); }
                catch (InvalidOperationException) { glCpu1 = -1; }
            }
            gl.Dispose();
            var rasterisers = FrameThreads.rasterisers;
            FrameThreads.Disable();
            FrameThreads.Leave();
            FrameThreads.LeaveRasterisers();
            // Play's collections, counted before the report's own full collection (its heap figure).
            int collections = GC.CollectionCount(0) - gen0, fullCollections = GC.CollectionCount(2) - gen2;
            double collectionPauseMs = (GC.GetTotalPauseDuration() - gcPause0).TotalMilliseconds;
            session.FinishReport(wall.Elapsed.TotalSeconds);
            long frames = Math.Max(1, session.report.frames);
            var render = new JsonObject
            {
                ["viewWidth"] = currentLayout.viewWidth,
                ["viewHeight"] = currentLayout.viewHeight,
                ["drawCalls"] = Math.Round((double)drawCalls / frames, 1),
                ["uiDrawCalls"] = Math.Round((double)uiSegments / frames, 1),
                ["triangles"] = triangles / frames,
                ["shadowTriangles"] = shadowTriangles / frames,
                ["dynamicTriangles"] = dynamicTriangles / frames,
                ["fps"] = Math.Round(session.report.frames / Math.Max(1e-6, wall.Elapsed.TotalSeconds), 1),
                ["cpuMsPerFrame"] = Math.Round((Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds / frames, 2),
                ["mainThreadMsPerFrame"] = mainCpu0 < 0 ? -1 : Math.Round((ThreadCpu.Milliseconds() - mainCpu0) / frames, 3),
                // The GL thread's own processor time (-1: the GL calls ran on the main thread).
                ["glThreadMsPerFrame"] = glCpu0 < 0 || glCpu1 < 0 ? -1 : Math.Round((glCpu1 - glCpu0) / frames, 3),
                ["staticShapes"] = rs.staticRenderers.Count,
                ["dynamicShapes"] = rs.dynamicRenderers.Count,
                ["blobShadows"] = rs.blobShadows.Count,
                ["particles"] = rs.particles.count,
                ["staticCells"] = renderer.cellCount,
                ["coarseCells"] = coarseCells / frames,
                ["staticRebuilds"] = rebuilds,
                ["cellsRebuilt"] = cellsRebuilt,
                ["worstRebuildMs"] = Math.Round(worstRebuild, 2),
                ["worstRebuildFrameMs"] = Math.Round(worstRebuildFrame, 2),
                // Collections of the managed heap while measuring (every one counts in gen 0; gen 2 are full ones).
                ["collections"] = collections,
                ["fullCollections"] = fullCollections,
                ["collectionPauseMs"] = Math.Round(collectionPauseMs, 1),
                // Free pages of the C heap handed back to the kernel, and the longest of those calls.
                ["heapReturns"] = NativeHeap.returns,
                ["worstHeapReturnMs"] = Math.Round(NativeHeap.worstReturnMs, 2),
                // The frame's threads that run at real-time priority (0 when uncapped or where none is granted), and
                // the software GL's rasterisers: found, and at real-time priority.
                ["realtimeThreads"] = FrameThreads.counts.joined,
                ["rasteriserThreads"] = rasterisers.found,
                ["realtimeRasterisers"] = rasterisers.joined,
            };
            if (UiDrawing.renderer?.font is { } glyphFont)
            {
                // The glyph atlas over the whole run: how much was rasterized, and how often full pages were dropped.
                render["glyphsBaked"] = glyphFont.glyphsBaked;
                render["glyphPages"] = glyphFont.pages.Count;
                render["glyphSizes"] = glyphFont.bucketCount;
                render["glyphPagesCleared"] = glyphFont.pagesCleared;
            }
            if (o.profileRender && FrameProfile.enabled)
            {
                var profile = new JsonObject();
                for (var s = (FrameProfile.Section)0; s < FrameProfile.Section.Count; s++)
                    profile[s.ToString()] = Math.Round(FrameProfile.Mean(s), 3);
                render["profileMs"] = profile;
                FrameProfile.Enable(false);
            }
            session.report.extra["render"] = render;
            using var self = Process.GetCurrentProcess();
            session.report.extra["startup"] = new JsonObject
            {
                ["firstFrameSeconds"] = Math.Round(firstFrameSeconds, 3),
                ["mapSeconds"] = Math.Round(mapSeconds, 3),
                // How long the loading screen was on screen: from its first frame to the map's.
                ["loadingShownSeconds"] = mapSeconds < 0 || firstFrameSeconds < 0 ? -1 : Math.Round(mapSeconds - firstFrameSeconds, 3),
                ["peakMemoryMB"] = Math.Round(self.PeakWorkingSet64 / 1048576.0, 1),
                ["mapCells"] = mapCells,
                ["mapCellsBuiltAhead"] = mapCellsAhead,
            };
            if (o.report != null) session.report.Write(o.report);
            surface.Dispose();
            renderer.Dispose();
            UiDrawing.Shutdown();
            RenderTargets.Shutdown();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        if (session.fatalError != null) return 1;
        return exit == 0 && session.replayDiffers ? Headless.HeadlessHost.ReplayDiffersExit : exit;
    }

    /// <summary>A frame as the main thread hands it to the GL thread, and what the GL thread keeps between frames.</summary>
    private sealed class HandedFrame
    {
        public ViewLayout layout;
        public bool minimised, isMap;
        /// <summary>Run the renderer's passes once over nothing first (see <see cref="SceneRenderer.WarmUp"/>).</summary>
        public bool warmUp;
        /// <summary>Where this frame's picture is saved (null: not saved).</summary>
        public string? screenshot;
        /// <summary>The GL thread's own: a frame drawn and not yet shown, and whether it was of a map.</summary>
        public bool shownIsPending, shownIsMap;
    }

    /// <summary>Shrinks the default window to 90 % of the monitor's height when the monitor is smaller.</summary>
    private static void FitToScreen()
    {
        int m = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(m), mw = Raylib.GetMonitorWidth(m);
        if (mh <= 0 || mw <= 0) return;
        int h = DefaultHeight, w = DefaultWidth;
        if (h > mh * 0.9)
        {
            h = (int)(mh * 0.9);
            w = h * 9 / 16;
        }
        if (w != DefaultWidth || h != DefaultHeight)
        {
            Raylib.SetWindowSize(w, h);
            var pos = Raylib.GetMonitorPosition(m);
            Raylib.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + (mh - h) / 2);
        }
    }
}
