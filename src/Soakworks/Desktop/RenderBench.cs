/*
 * Fills a world with a fixed, crowded scene, opens a window and times three ways of drawing it:
 * the engine's whole frame, one draw per renderer, and the engine's merged meshes with a plain
 * material. Run loads the scene through Build, then hands each way to Measure as a closure and
 * gets back its mean milliseconds per frame. The engine loop runs first, and the two bare loops
 * then draw the world state, camera and renderer it left behind. The results go to the console and
 * into the session's report, and the meshes, render target and renderer are released before the
 * window closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Raylib_cs;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Desktop;

/// <summary>
/// <c>--bench-render</c>: a scene the size of a fully built map (60 facilities and decorations on a tiled floor,
/// 40 walking figures, 200 money stacks, effects) drawn uncapped at 540×960, then two bare Raylib loops over
/// the same content for comparison: one draw per shape (what drawing object by object costs) and the same
/// merged meshes with Raylib's default material (the engine's overhead over its own draw calls).
/// </summary>
internal static class RenderBench
{
    public const string SceneName = "BenchRender";
    private const int Warmup = 60;
    private const int Measured = 400;

    /// <summary>
    /// Runs as the scene's load callback, which Run triggers before it opens the window, so nothing
    /// here may need a GL context.
    /// </summary>
    public static void Build()
    {
        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(55, -35, 0);
        sun.AddComponent<Engine.Rendering.Light>();
        TestScene.Floor(Vector3.Zero, 18, 30);
        TestScene.Walls(18, 30);

        int n = 0;
        for (int row = 0; row < 10; row++)
        {
            for (int col = 0; col < 6; col++, n++)
            {
                var at = new Vector3(-7.2f + col * 2.9f, 0, -12.6f + row * 2.8f);
                // Rows are six wide, so n % 6 equals col and each column holds one kind of prop;
                // another column count would mix the kinds and change the total of 60.
                var prop = (n % 6) switch
                {
                    0 => TestScene.FootBath(at),
                    1 => TestScene.Spa(at),
                    2 => TestScene.Rack(at),
                    3 => TestScene.Plant(at, 1f),
                    4 => TestScene.Bench(at),
                    _ => Arcade(at),
                };
                if (n % 6 is 0 or 1) prop.transform.localScale = new Vector3(0.62f);
                if (n % 6 == 2) prop.transform.localScale = new Vector3(0.8f);
            }
        }
        // 200 money stacks near the facilities (pooled, movable objects: dynamic).
        for (int i = 0; i < 50; i++)
        {
            // The same 2.9 by 2.8 grid as the props, shifted by -1.0 in x and +1.4 in z so the
            // piles stand beside them. The division is between integers: i = 49 gives column 1,
            // row 8, so x = -5.3 and z = 11.2.
            var at = new Vector3(-8.2f + i % 6 * 2.9f, 0, -11.2f + i / 6 * 2.8f);
            TestScene.MoneyPile(at, 4);
        }
        // The seed is constant and each figure draws in a fixed order (centre x, centre z, radius,
        // speed), so an extra draw anywhere in the loop shifts the values of the figures after it
        // and makes timings hard to compare with earlier runs.
        var random = new Engine.Randomness.GameRandom(5);
        GameObject? first = null;
        for (int i = 0; i < 40; i++)
        {
            var c = TestScene.Character("Customer" + i, Vector3.Zero, i % 3 == 0 ? TestScene.Palette.shirt : i % 3 == 1 ? TestScene.Palette.towelBlue : TestScene.Palette.towel);
            var w = c.AddComponent<TestWalker>();
            w.centre = new Vector3(random.Range(-7f, 7f), 0, random.Range(-12f, 12f));
            w.radius = random.Range(0.8f, 2.2f);
            // Odd figures get a negative speed, so the two halves of the crowd circulate in
            // opposite senses.
            w.speed = random.Range(0.3f, 0.7f) * (i % 2 == 0 ? 1 : -1);
            first ??= c;
        }
        TestScene.UnlockRing(new Vector3(0, 0, 13.5f));

        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Engine.Rendering.Camera>();
        cam.isMain = true;
        camObj.AddComponent<CameraBrain>();
        var follow = new GameObject("MainFollowCamera");
        var rot = EulerMath.FromEuler(50, 0, 0);
        follow.transform.rotation = rot;
        var v = follow.AddComponent<VirtualCamera>();
        v.follow = first!.transform;
        // The offset is 24 units long, against the rotated Z axis, so it follows from the rotation
        // above: change the pitch and the camera's place changes with it.
        v.followOffset = -Vector3.Transform(Vector3.UnitZ, rot) * 24f;
        v.fieldOfView = 40;
    }

    private static GameObject Arcade(Vector3 at)
    {
        var root = new GameObject("Arcade");
        root.transform.position = at;
        Part(root, PrimitiveShape.RoundedBox, new Vector3(1.0f, 1.7f, 0.8f), EColor.FromHex("#8E7CC3"), new Vector3(0, 0.85f, 0), 0f);
        Part(root, PrimitiveShape.Box, new Vector3(0.75f, 0.5f, 0.05f), EColor.FromHex("#7FE0FF"), new Vector3(0, 1.2f, -0.41f), 0.8f);
        Part(root, PrimitiveShape.Box, new Vector3(0.9f, 0.12f, 0.45f), EColor.FromHex("#F2F2F2"), new Vector3(0, 0.85f, -0.5f), 0f);
        Part(root, PrimitiveShape.Sphere, new Vector3(0.12f), EColor.FromHex("#FF5A5A"), new Vector3(-0.2f, 0.95f, -0.55f), 0.3f);
        return root;

        static void Part(GameObject root, PrimitiveShape shape, Vector3 size, EColor c, Vector3 p, float glow)
        {
            var go = new GameObject("part", root.transform);
            go.transform.localPosition = p;
            var r = go.AddComponent<MeshRenderer>();
            r.Set(shape, size, c);
            r.emissive = glow;
            r.isStatic = true;
        }
    }

    public static int Run(GameSession session)
    {
        var world = session.world;
        world.Scenes.Register(SceneName, static _ => Build());
        world.Scenes.LoadSceneNow(SceneName);

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The renderer, the render texture and the mesh uploads below need the GL context this
        // call creates. No target frame rate is set, so Raylib adds no wait of its own to the
        // loops.
        Raylib.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "Soakworks render benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("soakworks: the window could not be opened");
            return 1;
        }
        var layout = new ViewLayout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Screen.width = layout.viewWidth;
        world.Screen.height = layout.viewHeight;
        var rs = RenderScene.Of(world);
        var renderer = new SceneRenderer();
        var rt = Raylib.LoadRenderTexture(layout.viewWidth, layout.viewHeight);

        // The engine's full frame: tick, particles, 3D, UI, blit.
        double engineMs = Measure(() =>
        {
            // The step is fixed whatever the frame really took, so a slow machine simulates as
            // much per frame as a fast one: 60 warm-up and 400 measured frames advance about 7.7
            // seconds.
            session.Tick(1f / 60f);
            rs.particles.Step(world.Clock.deltaTime);
            Raylib.BeginTextureMode(rt);
            renderer.Render(world, layout.viewWidth, layout.viewHeight);
            SceneRenderer.BeginOverlayBlend();
            UiDrawing.Draw(world, layout.viewWidth, layout.viewHeight);
            SceneRenderer.EndOverlayBlend();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // The source height is negative because a render texture is stored bottom row first;
            // without it the picture would be upside down.
            Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, layout.viewWidth, -layout.viewHeight),
                new Rectangle(layout.x, layout.y, layout.viewWidth, layout.viewHeight), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        });
        var stats = renderer.lastStats;
        var cam = rs.mainCamera!;

        // Bare loop 1: every shape its own DrawMesh with the default material, as drawing object by object would.
        var shapes = new List<(MeshRenderer r, Mesh mesh)>();
        var meshes = new Dictionary<Geometry, Mesh>();
        var all = new List<MeshRenderer>();
        all.AddRange(rs.staticRenderers);
        all.AddRange(rs.dynamicRenderers);
        foreach (var r in all)
        {
            var g = renderer.GeometryOf(r);
            // Renderers with the same geometry share one upload, while the shapes list still gets
            // an entry per renderer, so its count is the number of draws.
            if (!meshes.TryGetValue(g, out var mesh)) meshes[g] = mesh = Upload(g);
            shapes.Add((r, mesh));
        }
        var material = Raylib.LoadMaterialDefault();
        double perShapeMs = Measure(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            BeginBare3D(cam, layout);
            foreach (var (r, mesh) in shapes)
            {
                // With row vectors the left matrix applies first, so the offset is in the
                // renderer's local space. Raylib expects the transposed layout, hence the
                // Transpose on the draw. The session no longer ticks here, so the figures stand
                // still.
                var m = Matrix4x4.CreateTranslation(r.offset) * r.transform.localToWorldMatrix;
                SetColor(material, r.color);
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(m));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        });

        // Bare loop 2: the engine's merged meshes (same draw calls, same triangles), default material, no engine work.
        SetColor(material, EColor.white);
        double mergedMs = Measure(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            BeginBare3D(cam, layout);
            renderer.DrawBatches(material);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        });

        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "render bench: {0}x{1}, {2} shapes ({3} static, {4} dynamic), {5} blob shadows",
            layout.viewWidth, layout.viewHeight, all.Count, rs.staticRenderers.Count, rs.dynamicRenderers.Count, rs.blobShadows.Count));
        Console.WriteLine(string.Format(ci, "  engine frame:                 {0,7:F2} ms  {1,6:F1} FPS  ({2} draw calls, {3} triangles, {4} particles)",
            engineMs, 1000 / engineMs, stats.drawCalls, stats.triangles, stats.particles));
        // A ratio above 1 means the engine's frame is the slower: 3 ms against 2 ms prints 1.50.
        Console.WriteLine(string.Format(ci, "  bare loop, a draw per shape:  {0,7:F2} ms  {1,6:F1} FPS  ({2} draw calls)  engine/bare = {3:F2}",
            perShapeMs, 1000 / perShapeMs, shapes.Count, engineMs / perShapeMs));
        Console.WriteLine(string.Format(ci, "  bare loop, same merged meshes:{0,7:F2} ms  {1,6:F1} FPS  engine/bare = {2:F2}",
            mergedMs, 1000 / mergedMs, engineMs / mergedMs));

        // The figures are always added to the session's report, but a file is written only when
        // the options name one.
        session.report.extra["renderBench"] = new JsonObject
        {
            ["engineMs"] = Math.Round(engineMs, 3),
            ["engineFps"] = Math.Round(1000 / engineMs, 1),
            ["drawCalls"] = stats.drawCalls,
            ["triangles"] = stats.triangles,
            ["shapes"] = all.Count,
            ["barePerShapeMs"] = Math.Round(perShapeMs, 3),
            ["bareMergedMs"] = Math.Round(mergedMs, 3),
        };
        if (session.options.report != null) session.report.Write(session.options.report);

        // Goes through the dictionary and not the shapes list, where a shared mesh appears
        // repeatedly and would be unloaded twice.
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadRenderTexture(rt);
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The warm-up frames run untimed so that first-use costs stay out of the mean. 800 ms over the
    /// 400 measured frames returns 2.0, which Run prints as 500 FPS.
    /// </summary>
    private static double Measure(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Measured; i++) frame();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Measured;
    }

    private static void BeginBare3D(Engine.Rendering.Camera cam, ViewLayout layout)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective));
        // BeginMode3D sets up the 3D state but loads matrices from its placeholder camera, so the
        // real ones must be set after it. The cast keeps the aspect fractional: 540 / 960 is
        // 0.5625, where integer division would give 0.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Engine.Rendering.Camera.Perspective(cam.fieldOfView,
            (float)layout.viewWidth / layout.viewHeight, cam.nearClipPlane, cam.farClipPlane)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
    }

    /// <summary>
    /// Material is passed by value, but Maps is a pointer, so the colour lands in the caller's
    /// material and stays until the next call. That is why Run sets white before the merged loop,
    /// which would otherwise be tinted by the last shape's colour.
    /// </summary>
    private static unsafe void SetColor(Material material, EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
    }

    private static Mesh Upload(Geometry g)
    {
        var batch = new MeshBatch();
        // White vertex colours and an identity transform leave colour and placement to the
        // material and matrix of each draw, so one mesh can serve many renderers.
        batch.Add(g, Matrix4x4.Identity, 255, 255, 255, 255, 0);
        var gpu = new GpuMesh(dynamic: false);
        gpu.Upload(batch[0]);
        return gpu.mesh;
    }
}
