/*
 * Times three ways of drawing one scene and reports how much slower or faster the engine's frame
 * is than the two bare loops. Run opens the window, draws one engine frame to settle the layout,
 * and builds the bare loops' content from it. Warm-up, timed rounds, an allocation count and two
 * profiled runs follow, then the console lines, the JSON report and the optional screenshots. The
 * local functions share the renderer, the captured UI and one material through closures, so the
 * setup order matters. Everything on the GPU lives between opening and closing the window.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Raylib_cs;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Rendering;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Desktop.Bench;

/// <summary>
/// <c>--bench-render</c>: the scene of <see cref="RenderBenchScene"/> drawn uncapped at 540×960 by the engine's
/// whole frame (tick, particles, 3D, UI, blit), against two bare Raylib loops over the same content: one
/// <c>DrawMesh</c> per shape (drawing object by object), and the engine's own merged meshes with Raylib's default
/// material (what is left of the engine's frame once its draw calls are paid). Both bare loops draw the same UI
/// through Raylib's shape and text calls (<see cref="BareUi"/>).
/// The loops take turns in short rounds, so a change in the shared machine's load falls on all of them alike;
/// each figure is the median of its rounds.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 60;
    /// <summary>
    /// Odd, so Median gives a round that was really measured and not the mean of two.
    /// </summary>
    private const int Rounds = 11;
    private const int FramesPerRound = 40;
    private const int ProfiledFrames = 100;

    /// <summary>
    /// Record equality takes in the rounds array, which is compared by reference and belongs to one
    /// instance, so comparing a loop with loops[0] in Run holds for the engine's loop alone.
    /// </summary>
    private sealed record Loop(string name, Action frame)
    {
        public readonly double[] rounds = new double[Rounds];
        /// <summary>
        /// Sorted afresh on each read. Rounds not yet run still hold 0 and would pull it down, so
        /// read it after the last round.
        /// </summary>
        public double median => Median(rounds);
    }

    /// <summary>
    /// Returns 0, or 1 when the window cannot be opened or the bare loop's screenshot cannot be
    /// written. Results go to the console and into session.report.
    /// </summary>
    public static int Run(GameSession session)
    {
        var world = session.world;
        world.Scenes.Register(RenderBenchScene.Name, static _ => RenderBenchScene.Build());
        world.Scenes.LoadSceneNow(RenderBenchScene.Name);

        // Raylib reads these flags while creating the window, so they come before InitWindow. No
        // vsync flag or target frame rate is set here, which leaves the loops uncapped.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "Soakworks render benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("soakworks: the window could not be opened");
            return 1;
        }
        // Taken from the size the window really got, and kept for the whole run: the bare loops'
        // aspect ratio and the UI capture rest on the same numbers.
        var layout = new ViewLayout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int w = layout.viewWidth, h = layout.viewHeight;
        world.Screen.width = w;
        world.Screen.height = h;
        var rs = RenderScene.Of(world);
        var renderer = new SceneRenderer();
        // Target for the bare loop's screenshot only; the timed loops draw to the window.
        var rt = Raylib.LoadRenderTexture(w, h);
        var fontPath = Path.Combine(session.assetsDirectory, "fonts", Ui.UiRenderer.FontFile);

        var surface = new ViewSurface();

        // The host's frame: tick, particles, 3D, UI, and the view shown (straight into the window, which is the view's size).
        void EngineFrame(string? screenshot = null)
        {
            FrameProfile.BeginFrame();
            // A fixed step, whatever the frame really took, so a fast and a slow machine simulate
            // the same motion over the same number of frames.
            session.Tick(1f / 60f);
            FrameProfile.Mark(FrameProfile.Section.Tick);
            rs.particles.Step(world.Clock.deltaTime);
            FrameProfile.Mark(FrameProfile.Section.Particles);
            surface.BeginView(layout);
            renderer.Render(world, w, h);
            SceneRenderer.BeginOverlayBlend();
            UiDrawing.Draw(world, w, h);
            SceneRenderer.EndOverlayBlend();
            surface.EndView();
            if (screenshot != null) surface.Save(screenshot);
            surface.Present();
            FrameProfile.Mark(FrameProfile.Section.Present);
        }

        // A first frame lays the scene and the UI out; the bare loops take their content from it.
        EngineFrame();
        var cam = rs.mainCamera!;
        var bareUi = new BareUi();
        // This first capture also loads the font, with ASCII 32 to 126 and the characters shown in
        // this frame. Later captures replace only the item list.
        bareUi.Capture(world, h, fontPath);

        var shapes = new List<(MeshRenderer r, Mesh mesh)>();
        // One upload per distinct geometry, shared by the shapes that use it. This dictionary, not
        // the shapes list, is what gets unloaded at the end, so a shared mesh is freed once.
        var meshes = new Dictionary<Geometry, Mesh>();
        var all = new List<MeshRenderer>();
        all.AddRange(rs.staticRenderers);
        all.AddRange(rs.dynamicRenderers);
        foreach (var r in all)
        {
            // Skips what would not be seen: disabled, inactive or practically transparent. The
            // choice is made once, here, and holds for the rest of the run.
            if (!r.enabled || !r.gameObject.activeInHierarchy || r.color.a <= 0.001f) continue;
            var g = renderer.GeometryOf(r);
            if (!meshes.TryGetValue(g, out var mesh)) meshes[g] = mesh = Upload(g);
            shapes.Add((r, mesh));
        }
        // The same shapes merged once where they stand (a plain game's own batching): a few big meshes.
        var merged = new MeshBatch();
        // Bakes placement and colour into the vertices, so these meshes stay where the first frame
        // had them, while PerShape reads each renderer's placement and colour anew.
        foreach (var (r, _) in shapes)
        {
            var (cr, cg, cb, ca) = r.color.ToBytes();
            merged.Add(renderer.GeometryOf(r), SceneRenderer.Placement(r), cr, cg, cb, ca, r.emissive);
        }
        var gMerged = new GpuBatch(dynamic: false);
        gMerged.Upload(merged);
        var material = Raylib.LoadMaterialDefault();
        var white = EColor.white;

        void PerShape()
        {
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            BeginBare3D(cam, layout);
            for (int i = 0; i < shapes.Count; i++)
            {
                var (r, mesh) = shapes[i];
                SetColor(material, r.color);
                // System.Numerics keeps the translation in the last row and Raylib expects it in
                // the last column, hence the transpose.
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(SceneRenderer.Placement(r)));
            }
            Raylib.EndMode3D();
            bareUi.Draw();
        }

        // Leaves BeginDrawing and EndDrawing to the caller, so the same code can draw to the
        // window or into the screenshot's render texture.
        void Merged()
        {
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            BeginBare3D(cam, layout);
            // The material is shared with PerShape, which leaves the last shape's colour in it.
            // White lets the baked vertex colours through unchanged.
            SetColor(material, white);
            gMerged.Draw(material);
            Raylib.EndMode3D();
            FrameProfile.Mark(FrameProfile.Section.Opaque);
            bareUi.Draw();
            // Raylib queues shapes and text; flushing here charges their cost to UiDraw, where
            // EndDrawing would otherwise move it into Present.
            Rlgl.DrawRenderBatchActive();
            FrameProfile.Mark(FrameProfile.Section.UiDraw);
        }

        // The order counts: the ratios, the output and the UI capture pick the engine as index 0
        // and the merged loop as index 2.
        var loops = new[]
        {
            new Loop("engine frame", () => EngineFrame()),
            new Loop("bare, a DrawMesh per shape", () => { Raylib.BeginDrawing(); PerShape(); Raylib.EndDrawing(); }),
            new Loop("bare, same merged meshes", () => { Raylib.BeginDrawing(); Merged(); Raylib.EndDrawing(); }),
        };
        foreach (var l in loops)
            for (int i = 0; i < Warmup; i++) l.frame();
        var ratios = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            foreach (var l in loops)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < FramesPerRound; i++) l.frame();
                // Mean milliseconds per frame: 200 ms for a round of 40 frames gives 5. The UI
                // capture comes after the clock is read, so it is not timed.
                l.rounds[round] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / FramesPerRound;
                // The bare loops replay the UI where the engine's last frame put it.
                if (l == loops[0]) bareUi.Capture(world, h, fontPath);
            }
            // Compares times taken within one round: 6 ms against 4 ms gives 1.5, and above 1 the
            // engine is the slower.
            ratios[round] = loops[0].rounds[round] / loops[2].rounds[round];
        }
        var stats = renderer.lastStats;
        var ui = UiDrawing.renderer;

        // Steady frames allocate nothing (the garbage collector must not pause the game).
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < ProfiledFrames; i++) EngineFrame();
        // The counter covers the whole process, so allocations on other threads during these
        // frames count too. 51,200 bytes over 100 frames would give 512.
        double bytesPerFrame = (double)(GC.GetTotalAllocatedBytes(precise: true) - allocated) / ProfiledFrames;

        // Where the engine's frame goes: a few more frames, each section waited for (slower than the measured ones).
        FrameProfile.Enable(true);
        for (int i = 0; i < ProfiledFrames; i++) EngineFrame();
        var sections = new System.Text.StringBuilder();
        double sum = 0;
        // Count serves as the end marker and is not read as a section.
        for (var s = (FrameProfile.Section)0; s < FrameProfile.Section.Count; s++)
        {
            sections.Append(CultureInfo.InvariantCulture, $" {s} {FrameProfile.Mean(s):F2}");
            sum += FrameProfile.Mean(s);
        }
        // The merged loop marks some of the same sections, so the engine's means are read into
        // text above before this run begins.
        FrameProfile.Enable(true);
        for (int i = 0; i < ProfiledFrames; i++)
        {
            FrameProfile.BeginFrame();
            Raylib.BeginDrawing();
            Merged();
            Raylib.EndDrawing();
            FrameProfile.Mark(FrameProfile.Section.Present);
        }
        var bareSections = new System.Text.StringBuilder();
        double bareSum = 0;
        // The three sections this run marks: two inside Merged, and Present after EndDrawing.
        foreach (var s in new[] { FrameProfile.Section.Opaque, FrameProfile.Section.UiDraw, FrameProfile.Section.Present })
        {
            bareSections.Append(CultureInfo.InvariantCulture, $" {(s == FrameProfile.Section.Opaque ? "3D" : s.ToString())} {FrameProfile.Mean(s):F2}");
            bareSum += FrameProfile.Mean(s);
        }
        FrameProfile.Enable(false);

        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "render bench: {0}x{1}, {2} shapes ({3} static, {4} dynamic), {5} blob shadows, {6} UI graphics; {7} rounds of {8} frames, medians [min–max]",
            w, h, shapes.Count, rs.staticRenderers.Count, rs.dynamicRenderers.Count, rs.blobShadows.Count, world.UI.drawList.Length, Rounds, FramesPerRound));
        // Placeholders do not follow argument order: 10 and 11 are the dynamic counts, 12 the UI
        // triangles, 13 the shadow triangles. Add a figure by appending its argument and using the
        // new index.
        Console.WriteLine(string.Format(ci, "  {0,-28} {1,6:F2} ms [{2:F2}–{3:F2}] {4,6:F1} FPS  ({5} draw calls 3D + {6} UI, {7} triangles drawn ({10} dynamic before culling, {11} vertices; {13} shadow), {8} UI vertices, {12} UI triangles, {9} particles)",
            loops[0].name, loops[0].median, loops[0].rounds.Min(), loops[0].rounds.Max(), 1000 / loops[0].median,
            stats.drawCalls, ui?.lastSegments ?? 0, stats.triangles, ui?.lastVertices ?? 0, stats.particles, stats.dynamicTriangles, stats.dynamicVertices, ui?.lastTriangles ?? 0, stats.shadowTriangles));
        Console.WriteLine(string.Format(ci, "  {0,-28} {1,6:F2} ms [{2:F2}–{3:F2}] {4,6:F1} FPS  ({5} meshes + {6} UI calls)  engine/bare = {7:F2}",
            loops[1].name, loops[1].median, loops[1].rounds.Min(), loops[1].rounds.Max(), 1000 / loops[1].median, shapes.Count, bareUi.itemCount,
            loops[0].median / loops[1].median));
        // Shows the ratio of the medians and the median of the per-round ratios, which can differ:
        // engine 2, 4, 6 against bare 4, 2, 3 gives 4/3 for the first and 2 for the second.
        Console.WriteLine(string.Format(ci, "  {0,-28} {1,6:F2} ms [{2:F2}–{3:F2}] {4,6:F1} FPS  engine/bare = {5:F2} (rounds: median {6:F2} [{7:F2}–{8:F2}])",
            loops[2].name, loops[2].median, loops[2].rounds.Min(), loops[2].rounds.Max(), 1000 / loops[2].median,
            loops[0].median / loops[2].median, Median(ratios), ratios.Min(), ratios.Max()));

        Console.WriteLine(string.Format(ci, "  engine frame by section (ms, each waited for; {0:F2} in all):{1}", sum, sections));
        Console.WriteLine(string.Format(ci, "  engine frame allocates {0:F0} bytes", bytesPerFrame));
        Console.WriteLine(string.Format(ci, "  bare merged frame by section ({0:F2} in all):{1}", bareSum, bareSections));

        session.report.extra["renderBench"] = new JsonObject
        {
            ["engineMs"] = Math.Round(loops[0].median, 3),
            ["engineFps"] = Math.Round(1000 / loops[0].median, 1),
            ["drawCalls"] = stats.drawCalls,
            ["triangles"] = stats.triangles,
            ["shapes"] = shapes.Count,
            ["uiGraphics"] = world.UI.drawList.Length,
            ["barePerShapeMs"] = Math.Round(loops[1].median, 3),
            ["bareMergedMs"] = Math.Round(loops[2].median, 3),
            ["ratioMerged"] = Math.Round(Median(ratios), 3),
            ["bytesPerFrame"] = Math.Round(bytesPerFrame),
            ["exceptions"] = session.report.exceptions + world.Lifecycle.exceptionCount,
        };
        // Written before the screenshots, so a picture that fails changes the exit code but not
        // the report.
        if (session.options.report != null) session.report.Write(session.options.report);

        int exit = 0;
        if (session.options.screenshot is { } shot)
        {
            // The engine's frame and the bare loop's, for comparing by eye.
            EngineFrame(shot);
            // The screenshot frame ticked the world once more, so the UI is captured again to
            // match it.
            bareUi.Capture(world, h, fontPath);
            Raylib.BeginTextureMode(rt);
            Merged();
            Raylib.EndTextureMode();
            // Puts the suffix in place of the extension: shot.png becomes shot-bare.png.
            exit |= Save(rt, Path.ChangeExtension(shot, null) + "-bare.png") ? 0 : 1;
        }

        // GPU objects are released while the window is open, because closing it destroys the
        // graphics context they belong to.
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        gMerged.Dispose();
        bareUi.Dispose();
        surface.Dispose();
        Raylib.UnloadRenderTexture(rt);
        renderer.Dispose();
        UiDrawing.Shutdown();
        Raylib.CloseWindow();
        return exit;
    }

    /// <summary>
    /// Sorts a copy, so the caller's rounds keep their order. 3, 1, 2 gives 2, and 1, 2, 3, 4 gives
    /// 2.5; an empty array throws.
    /// </summary>
    private static double Median(double[] values)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// Reads the texture back and turns it over, since a render texture's rows run from the bottom
    /// up. A failed write is logged and returned as false.
    /// </summary>
    private static bool Save(RenderTexture2D rt, string path)
    {
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"screenshot: {path}");
        else Log.Error($"screenshot: could not write {path}");
        return ok;
    }

    /// <summary>
    /// BeginMode3D is called for the state it sets up, such as depth testing. Both of its matrices
    /// are then replaced by the engine camera's, so the position and target passed to it have no
    /// effect. The caller ends the mode.
    /// </summary>
    private static void BeginBare3D(Engine.Rendering.Camera cam, ViewLayout layout)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Engine.Rendering.Camera.Perspective(cam.fieldOfView,
            (float)layout.viewWidth / layout.viewHeight, cam.nearClipPlane, cam.farClipPlane)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
    }

    /// <summary>
    /// Material is passed by value, but Maps points to native memory, so the write reaches the
    /// caller's material.
    /// </summary>
    private static unsafe void SetColor(Material material, EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// Identity placement and white vertices keep the mesh neutral: DrawMesh supplies the placement
    /// and the material the colour. The caller must unload the returned mesh.
    /// </summary>
    private static Mesh Upload(Geometry g)
    {
        var batch = new MeshBatch();
        batch.Add(g, Matrix4x4.Identity, 255, 255, 255, 255, 0);
        var gpu = new GpuMesh(dynamic: false);
        gpu.Upload(batch[0]);
        return gpu.mesh;
    }
}
