using System.Numerics;
using Raylib_cs;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using EColor = Soakworks.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// Draws a world's <see cref="RenderScene"/> through its main camera into the current render target.
/// Static shapes live in merged meshes per floor cell, rebuilt only where static content changed and drawn through
/// a few shared buffers (<see cref="StaticDraw"/>); dynamic shapes are gathered into one refilled buffer per frame;
/// shadows, particles and glows are sprite batches. A full map is about ten draw calls, however much is in view.
/// Passes: background, opaque, shadows (drop shadows of static shapes, from the light-facing faces of a coarse
/// stand-in so each shadow darkens once, and blob shadows), transparent shapes, particles.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303;
    private const int GlZero = 0, GlOne = 1;
    private const int GlFuncAdd = 0x8006;
    private const float ShadowHeight = StaticLayout.ShadowHeight;

    private readonly PrimitiveMeshes _shapes = new();
    private readonly LitShader _shader = new();
    private readonly ShadowShader _shadowShader = new();
    private readonly SpriteAtlas _atlas = new();
    private readonly StaticLayout _layout;
    private readonly StaticDraw _static = new();
    private readonly MeshBatch _dynOpaque = new(), _dynTransparent = new();
    /// <summary>Writes the moving shapes' vertices on a few cores (the software GL's threads are idle meanwhile).</summary>
    private readonly WorkerPool _workers = new(Math.Clamp(Environment.ProcessorCount / 2 - 1, 0, 3));
    private readonly Action<int, int> _writeDynamic;
    private readonly GpuBatch _gDynOpaque = new(true), _gDynTransparent = new(true);
    /// <summary>The pictures cameras draw this frame (a preview on a panel), each with its own batches.</summary>
    private readonly List<PicturePass> _pictures = new();
    /// <summary>Pictures gathered by the last preparation, and by the one published for drawing.</summary>
    private int _pictureCount, _publishedPictures;
    /// <summary>Two plans: one is drawn (<see cref="Draw"/>) while the next frame prepares the other.</summary>
    private readonly Plan[] _plans = [new(), new()];
    private Plan _preparing, _drawing;
    private Frustum _frustum;
    /// <summary>The preparation's own figures (<see cref="lastStats"/> are the drawn frame's).</summary>
    private RenderStats _prepStats;
    private RenderStats _stats;

    /// <summary>What <see cref="Draw"/> needs of the world, taken by <see cref="Prepare"/>: the camera, the light,
    /// the sprites (blob shadows, particles). The world changes while a plan is drawn.</summary>
    private sealed class Plan
    {
        public bool hasCamera;
        public RColor background;
        public CameraPlan camera;
        public LightPlan light;
        public bool shadowPlaneOk;
        public Vector3 shadowPlane;
        public readonly SpriteQuads blobs = new(), particles = new();
        public RenderStats stats;
    }

    private struct CameraPlan
    {
        public Matrix4x4 view, projection;
        public float fieldOfView;
    }

    private struct LightPlan
    {
        public Vector3 sunDirection, sun, sky, ground;
    }

    /// <summary>A camera's picture: gathered when prepared, drawn into its texture when uploaded.</summary>
    private sealed class PicturePass
    {
        public RenderTexture2D target;
        public RColor background;
        public CameraPlan camera;
        public LightPlan light;
        public readonly MeshBatch opaque = new(), transparent = new();
        public readonly GpuBatch gOpaque = new(true), gTransparent = new(true);
    }

    /// <summary>Textured quads fed to the GL's immediate batch (four corners with their texture coordinates and
    /// one colour each).</summary>
    private sealed class SpriteQuads
    {
        public Vector3[] corners = new Vector3[256];
        public Vector2[] uvs = new Vector2[256];
        public uint[] colors = new uint[64];
        public int count;

        public void Clear() => count = 0;

        public void Add(Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 c, Vector2 uc, Vector3 d, Vector2 ud, byte r, byte g, byte bl, byte al)
        {
            if (count == colors.Length)
            {
                Array.Resize(ref colors, count * 2);
                Array.Resize(ref corners, count * 8);
                Array.Resize(ref uvs, count * 8);
            }
            int k = count * 4;
            corners[k] = a; corners[k + 1] = b; corners[k + 2] = c; corners[k + 3] = d;
            uvs[k] = ua; uvs[k + 1] = ub; uvs[k + 2] = uc; uvs[k + 3] = ud;
            colors[count++] = (uint)(r | g << 8 | bl << 16 | al << 24);
        }
    }

    public SceneRenderer()
    {
        _writeDynamic = WriteDynamic;
        _layout = new StaticLayout(_shapes);
        _preparing = _plans[0];
        _drawing = _plans[1];
    }

    /// <summary>The figures of the frame drawn last.</summary>
    public RenderStats lastStats => _stats;

    /// <summary>The figures of the frame prepared last (static rebuilds are known here, before it is drawn).</summary>
    public RenderStats preparedStats => _prepStats;

    /// <summary>Floor cells holding merged static shapes.</summary>
    public int cellCount => _layout.cells.Count;

    /// <summary>Prepares and draws the scene into the bound target of <paramref name="width"/>×<paramref name="height"/>
    /// pixels, on this thread (camera pictures are not drawn).</summary>
    public void Render(World world, int width, int height)
    {
        Prepare(world, width, height);
        Publish();
        Upload();
        Draw();
    }

    /// <summary>
    /// The processor's part of a frame, from the world as it stands: static cells rebuilt where their content
    /// changed, what is in view, the triangles facing the eye, the moving shapes' vertices, the camera pictures'
    /// shapes, the sprites, the camera and the light. No GL here (a camera picture's texture is made through the
    /// GL thread on first use); the frame in flight must have uploaded (<see cref="RenderThread.WaitUploaded"/>).
    /// </summary>
    public void Prepare(World world, int width, int height)
    {
        _prepStats = default;
        var plan = _preparing;
        plan.blobs.Clear();
        plan.particles.Clear();
        var rs = RenderScene.Of(world);
        var cam = rs.mainCamera;
        plan.background = ToRl(cam?.backgroundColor ?? EColor.FromHex("#BFD9E6"));
        plan.hasCamera = cam != null;
        PreparePictures(rs);
        BuildAhead(world);
        if (cam == null) return;
        int mask = cam.cullingMask;
        var light = rs.mainLight;
        var sunDir = SunDirection(light);
        float shadow = ShadowOf(light);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_layout.Update(rs, mask, sunDir, shadow))
        {
            var rebuilt = _layout.rebuilt;
            _static.Rebuilt(rebuilt);
            _prepStats.staticRebuilds++;
            _prepStats.cellsRebuilt = rebuilt.Count;
            _prepStats.cellsBuiltAhead = _layout.builtAhead;
            _prepStats.rebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var cells = _layout.cells;
        var proj = Projection(cam, width, height);
        var viewProjection = cam.worldToCameraMatrix * proj;
        _frustum = Frustum.FromViewProjection(viewProjection);
        var eye = cam.transform.position;
        if (viewProjection != _lastViewProjection || width != _lastWidth || height != _lastHeight)
        {
            _viewStamp++;
            _lastViewProjection = viewProjection;
            _lastWidth = width;
            _lastHeight = height;
        }
        var view = new ScreenCull(viewProjection, width, height);
        _static.Prepare(cells, _frustum, eye, cam.transform.forward, PixelsAtUnitDepth(cam, height), MathF.Max(cam.nearClipPlane, 0.01f),
            view, _viewStamp, _workers);
        _prepStats.coarseCells = CoarseCells(cells);
        FrameProfile.Mark(FrameProfile.Section.StaticFacing);
        GatherDynamic(rs, mask, cam, height, view, _dynOpaque, _dynTransparent);
        FrameProfile.Mark(FrameProfile.Section.Gather);

        plan.camera = CameraOf(cam, proj);
        plan.light = LightOf(light, sunDir);
        plan.shadowPlaneOk = ShadowShader.DepthPlane(ShadowHeight, eye, cam.transform.rotation, cam.worldToCameraMatrix, proj, width, height, out plan.shadowPlane);
        PrepareBlobShadows(rs, shadow, plan.blobs);
        PrepareParticles(rs, cam, plan.particles);
    }

    /// <summary>Hands the prepared frame to the drawing side (call while no frame is in flight).</summary>
    public void Publish()
    {
        _preparing.stats = _prepStats;
        (_drawing, _preparing) = (_preparing, _drawing);
        _publishedPictures = _pictureCount;
    }

    /// <summary>GL: sends what the preparation changed (static buffers and lists, the moving shapes' vertices),
    /// and draws the camera pictures into their textures. After this the preparation may change again.</summary>
    public void Upload()
    {
        _stats = _drawing.stats;
        _static.Upload();
        _gDynOpaque.Upload(_dynOpaque, facing: true);
        _gDynTransparent.Upload(_dynTransparent);
        FrameProfile.Mark(FrameProfile.Section.Upload);
        for (int i = 0; i < _publishedPictures; i++) DrawPicture(_pictures[i]);
    }

    /// <summary>GL: draws the published frame into the bound target, from the GL's copies and the plan only.</summary>
    public void Draw()
    {
        var plan = _drawing;
        Raylib.ClearBackground(plan.background);
        FrameProfile.Mark(FrameProfile.Section.Clear);
        if (plan.hasCamera) DrawPasses(plan);
    }

    /// <summary>
    /// GL: runs every pass over one empty triangle each, into the bound target, leaving its pixels as they are.
    /// A software GL makes its shading programs for each set of states on first use (25–40 ms together): a
    /// loading frame pays for them instead of the map's first frame.
    /// </summary>
    public void WarmUp()
    {
        if (_warm == null)
        {
            var chunk = new MeshBatch.Chunk
            {
                positions = new float[9], normals = [0, 1, 0, 0, 1, 0, 0, 1, 0], texcoords = new float[6],
                colors = [255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255], indices = [0, 1, 2],
                vertexCount = 3, indexCount = 3,
            };
            _warm = new GpuMesh(dynamic: false);
            _warm.Upload(chunk);
            _warmPlan.camera = new CameraPlan
            {
                view = Matrix4x4.CreateLookAt(new Vector3(0, 10, -10), Vector3.Zero, Vector3.UnitY),
                projection = Engine.Rendering.Camera.Perspective(40f, 9f / 16f, 0.3f, 200f),
                fieldOfView = 40f,
            };
            _warmPlan.light = LightOf(null, SunDirection(null));
            _warmPlan.shadowPlaneOk = true;
            _warmPlan.shadowPlane = new Vector3(0f, 0f, 0.5f);
            _warmPlan.blobs.Add(Vector3.Zero, Vector2.Zero, Vector3.Zero, Vector2.Zero, Vector3.Zero, Vector2.Zero, Vector3.Zero, Vector2.Zero, 255, 255, 255, 255);
            _warmPlan.particles.Add(Vector3.Zero, Vector2.Zero, Vector3.Zero, Vector2.Zero, Vector3.Zero, Vector2.Zero, Vector3.Zero, Vector2.Zero, 255, 255, 255, 255);
        }
        var keep = _stats;
        _warming = true;
        try { DrawPasses(_warmPlan); }
        finally
        {
            _warming = false;
            _stats = keep;
        }
    }

    private GpuMesh? _warm;
    private readonly Plan _warmPlan = new();
    private bool _warming;

    private int DrawBatch(GpuBatch batch, Material material)
    {
        if (!_warming) return batch.Draw(material);
        _warm!.Draw(material);
        return 1;
    }

    private int DrawStatic(int pass, Material material)
    {
        if (!_warming) return _static.Draw(pass, material, ref _stats.triangles);
        _warm!.Draw(material);
        return 1;
    }

    private void DrawPasses(Plan plan)
    {
        Begin3D(plan.camera);
        SetLight(plan.light);

        // Opaque, without blending (a software GL would read every pixel back to blend it with nothing); moving
        // shapes first, then each cell with what stands on the floor before the floor, so the floor's hidden
        // pixels fail the depth test before they are shaded.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Count(DrawBatch(_gDynOpaque, _shader.material), _gDynOpaque.triangleCount);
        _stats.drawCalls += DrawStatic(StaticDraw.Opaque, _shader.material);
        Rlgl.EnableColorBlend();
        // The rasteriser starts on the opaque pass while the passes over it are sent.
        GlExtra.Flush();
        FrameProfile.Mark(FrameProfile.Section.Opaque);

        // Shadows darken what is under them: dst × (1 − shade), the target's alpha left as it is. Drop shadows all
        // lie in one plane and write its depth with a strict test (see ShadowShader), so where two casters' shadows
        // overlap the floor darkens once, not twice (and the second costs no blending).
        Rlgl.DisableBackfaceCulling();
        SetBlend(GlZero, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        bool strict = plan.shadowPlaneOk && _shadowShader.SetPlane(plan.shadowPlane) && GlExtra.DepthFunc(GlExtra.Less);
        if (!strict) Rlgl.DisableDepthMask();
        var shadowMaterial = strict ? _shadowShader.material : _shader.material;
        int before = _stats.triangles;
        _stats.drawCalls += DrawStatic(StaticDraw.Shadow, shadowMaterial);
        _stats.shadowTriangles += _stats.triangles - before;
        if (strict) GlExtra.DepthFunc(GlExtra.LessOrEqual);
        Rlgl.DisableDepthMask();
        DrawSprites(plan.blobs, normalUp: true);
        FrameProfile.Mark(FrameProfile.Section.Shadows);

        // Transparent shapes and particles, keeping the target's alpha opaque.
        SetBlend(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        _stats.drawCalls += DrawStatic(StaticDraw.Transparent, _shader.material);
        Count(DrawBatch(_gDynTransparent, _shader.material), _gDynTransparent.triangleCount);
        DrawSprites(plan.particles, normalUp: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        FrameProfile.Mark(FrameProfile.Section.Transparent);
    }

    /// <summary>Time a frame gives to merging a waiting scene's static shapes ahead (a loading screen's frame
    /// has plenty to spare; a map's, while the map panel flies to the next, a little).</summary>
    private static readonly long AheadBudget = System.Diagnostics.Stopwatch.Frequency * 2 / 1000;

    /// <summary>
    /// Merges the static shapes of a scene waiting to go live, a few cells a frame: the map's first frame then
    /// takes them as they are instead of building all of them (a full map's 161 cells: 50–110 ms of that frame).
    /// </summary>
    private void BuildAhead(World world)
    {
        var pending = world.Scenes.pendingScene;
        if (pending == null)
        {
            // A load given up: its cells go. (Once live, the layout drops them itself after taking them.)
            if (_layout.aheadScene != null && _layout.aheadScene != world.ActiveScene) _layout.DropAhead();
            return;
        }
        if (_layout.aheadScene != pending && _aheadLookedAt != pending)
        {
            _aheadLookedAt = pending;
            var renderers = new List<MeshRenderer>();
            var cameras = new List<Camera>();
            Light? light = null;
            // What will be enabled, in the order it will be (the scene's objects depth first).
            foreach (var root in pending.roots)
            {
                foreach (var c in root.GetComponentsInChildren<Component>())
                {
                    if (!c.enabled) continue;
                    if (c is MeshRenderer { isStatic: true } r) renderers.Add(r);
                    else if (c is Camera cam) cameras.Add(cam);
                    else if (c is Light l) light ??= l;
                }
            }
            if (RenderScene.MainOf(cameras) is not { } main) return;
            _layout.BuildAhead(pending, renderers, main.cullingMask, SunDirection(light), ShadowOf(light));
        }
        _layout.ContinueAhead(System.Diagnostics.Stopwatch.GetTimestamp() + AheadBudget);
    }

    /// <summary>The last waiting scene looked at for building ahead (one without a camera is looked at once).</summary>
    private Engine.Core.Scene? _aheadLookedAt;

    private static float ShadowOf(Light? light) => Math.Clamp(light?.shadowStrength ?? 0.4f, 0f, 0.5f);

    private static Vector3 SunDirection(Light? light) =>
        light != null ? light.transform.forward : Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    private static LightPlan LightOf(Light? light, Vector3 sunDir) => new()
    {
        sunDirection = sunDir,
        sun = light != null ? Vec(light.color) * light.intensity : new Vector3(0.85f),
        sky = light != null ? Vec(light.ambientSky) * light.ambientIntensity : new Vector3(0.5f),
        ground = light != null ? Vec(light.ambientGround) * light.ambientIntensity : new Vector3(0.4f),
    };

    private static CameraPlan CameraOf(Camera cam, in Matrix4x4 projection) =>
        new() { view = cam.worldToCameraMatrix, projection = projection, fieldOfView = cam.fieldOfView };

    private void SetLight(in LightPlan l) => _shader.SetLight(l.sunDirection, l.sun, l.sky, l.ground);

    /// <summary>
    /// Every enabled camera that has a picture (<see cref="Engine.Rendering.Camera.targetTexture"/>): the moving
    /// shapes it sees, lit by the scene's light (no floor, shadows or particles: previews stand on their own stage),
    /// gathered now and drawn into the picture at <see cref="Upload"/>.
    /// </summary>
    private void PreparePictures(RenderScene rs)
    {
        _pictureCount = 0;
        var cams = rs.cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.targetTexture is not { } picture) continue;
            if (_pictureCount == _pictures.Count) _pictures.Add(new PicturePass());
            var pass = _pictures[_pictureCount++];
            if (!Rendering.RenderTargets.TryGetTarget(picture, out pass.target)) pass.target = MakeTarget(picture);
            pass.background = ToRl(cam.backgroundColor);
            var proj = Projection(cam, picture.width, picture.height);
            pass.camera = CameraOf(cam, proj);
            var light = rs.mainLight;
            pass.light = LightOf(light, SunDirection(light));
            // Its own batches and figures; the main view's cull is restored after.
            var keep = _prepStats;
            var frustum = _frustum;
            var viewProjection = cam.worldToCameraMatrix * proj;
            _frustum = Frustum.FromViewProjection(viewProjection);
            GatherDynamic(rs, cam.cullingMask, cam, picture.height, new ScreenCull(viewProjection, picture.width, picture.height), pass.opaque, pass.transparent);
            _prepStats = keep;
            _frustum = frustum;
        }
    }

    // A method of its own: a local a lambda captures costs an allocation each time its scope is entered, used or not.
    private static RenderTexture2D MakeTarget(Engine.Rendering.RenderTexture picture) =>
        RenderThread.Invoke(() => Rendering.RenderTargets.Get(picture));

    private void DrawPicture(PicturePass pass)
    {
        pass.gOpaque.Upload(pass.opaque, facing: true);
        pass.gTransparent.Upload(pass.transparent);
        Raylib.BeginTextureMode(pass.target);
        Raylib.ClearBackground(pass.background);
        Begin3D(pass.camera);
        SetLight(pass.light);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        pass.gOpaque.Draw(_shader.material);
        Rlgl.EnableColorBlend();
        SetBlend(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        pass.gTransparent.Draw(_shader.material);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Blending for 2D drawing over the scene (the UI): normal alpha blending of colour, while the target's alpha
    /// stays opaque, so the view texture needs no extra pass before it is shown or saved.
    /// </summary>
    public static void BeginOverlayBlend() =>
        SetBlend(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);

    public static void EndOverlayBlend()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>The tessellation of a renderer's shape (shared cache).</summary>
    public Geometry GeometryOf(MeshRenderer r) => _shapes.Get(PrimitiveMeshes.KeyOf(r, Placement(r)));

    /// <summary>Where a renderer's shape is drawn: its offset, then its transform.</summary>
    public static Matrix4x4 Placement(MeshRenderer r)
    {
        var world = r.transform.localToWorldMatrix;
        var o = r.offset;
        return o == Vector3.Zero ? world : Matrix4x4.CreateTranslation(o) * world;
    }

    /// <summary>Makes every pixel of the target opaque again (sprite and UI drawing may leave alpha below 1).</summary>
    public void SealAlpha(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        SetBlend(GlZero, GlOne, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Raylib.DrawRectangle(0, 0, width, height, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _stats.drawCalls++;
    }

    private void Count(int draws, int triangles)
    {
        _stats.drawCalls += draws;
        _stats.triangles += triangles;
    }

    private static void SetBlend(int src, int dst, int srcA, int dstA, int eq, int eqA)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(src, dst, srcA, dstA, eq, eqA);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The camera's projection onto a target of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    private static Matrix4x4 Projection(Camera cam, int width, int height) =>
        Engine.Rendering.Camera.Perspective(cam.fieldOfView, (float)width / Math.Max(1, height), cam.nearClipPlane, cam.farClipPlane);

    private static void Begin3D(in CameraPlan cam)
    {
        // BeginMode3D sets up the matrix stacks; the engine camera's own matrices replace its guesses.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.view));
    }

    private static float MaxScale(in Matrix4x4 m) => PrimitiveMeshes.MaxScale(m);

    /// <summary>A dynamic shape in view, its place in its batch reserved, waiting to be written.</summary>
    private struct DynamicShape
    {
        public Geometry geometry;
        public Matrix4x4 placement;
        public MeshBatch batch;
        public MeshBatch.Slot slot;
        public uint rgba;
        public float glow;
        /// <summary>Opaque: indices kept after culling (set by the worker that wrote it).</summary>
        public int kept;
    }

    private DynamicShape[] _dynamic = new DynamicShape[256];
    private int _dynamicCount;
    /// <summary>Counts changes of the main view (where it looks from and how, the target's size): static cells
    /// choose their triangles again only when it moved.</summary>
    private int _viewStamp;
    private Matrix4x4 _lastViewProjection;
    private int _lastWidth, _lastHeight;
    /// <summary>This gather's view, eye and opaque batch, for the workers.</summary>
    private ScreenCull _screen;
    private Vector3 _eye;
    private MeshBatch? _cullInto;

    /// <summary>Pixels a world unit covers at depth 1; at depth d, 1/d of it.</summary>
    private static float PixelsAtUnitDepth(Camera cam, int height) => height / (2f * MathF.Tan(cam.fieldOfView * EulerMath.Deg2Rad * 0.5f));

    private static int CoarseCells(IReadOnlyList<StaticCell> cells)
    {
        int n = 0;
        for (int i = 0; i < cells.Count; i++) if (cells[i].visible && cells[i].coarse) n++;
        return n;
    }

    /// <summary>The moving shapes in view into <paramref name="opaque"/> and <paramref name="transparent"/>; the
    /// opaque ones keep only their triangles facing the eye that can cover a pixel (written and culled on the workers).</summary>
    private void GatherDynamic(RenderScene rs, int mask, Camera cam, int height, in ScreenCull view, MeshBatch opaque, MeshBatch transparent)
    {
        opaque.Clear();
        transparent.Clear();
        _dynamicCount = 0;
        var eye = cam.transform.position;
        var forward = cam.transform.forward;
        float pixelsAtUnitDepth = PixelsAtUnitDepth(cam, height);
        float near = MathF.Max(cam.nearClipPlane, 0.01f);
        var list = rs.dynamicRenderers;
        // In view, and where in the batches: one pass here; the vertices are written by all workers at once.
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if ((mask & (1 << r.gameObject.layer)) == 0 || r.color.a <= 0.001f) continue;
            var m = Placement(r);
            float depth = Vector3.Dot(new Vector3(m.M41, m.M42, m.M43) - eye, forward);
            var g = _shapes.Get(PrimitiveMeshes.KeyOf(r, m, pixelsAtUnitDepth / MathF.Max(depth, near)));
            if (!_frustum.Sees(Vector3.Transform(g.boundsCenter, m), g.boundsRadius * MaxScale(m))) continue;
            if (_dynamicCount == _dynamic.Length) Array.Resize(ref _dynamic, _dynamic.Length * 2);
            var batch = r.isTransparent ? transparent : opaque;
            var (cr, cg, cb, ca) = r.color.ToBytes();
            _dynamic[_dynamicCount++] = new DynamicShape
            {
                geometry = g, placement = m, batch = batch, slot = batch.Reserve(g),
                rgba = (uint)(cr | cg << 8 | cb << 16 | ca << 24), glow = r.emissive,
            };
        }
        _screen = view;
        _eye = eye;
        _cullInto = opaque;
        for (int k = 0; k < opaque.chunkCount; k++) opaque[k].RoomForFacing();
        _workers.For(_dynamicCount, _writeDynamic);
        // Each shape's kept triangles sit where its own indices do: close the gaps, in order.
        for (int k = 0; k < opaque.chunkCount; k++) opaque[k].facingCount = 0;
        for (int i = 0; i < _dynamicCount; i++)
        {
            ref readonly var d = ref _dynamic[i];
            if (d.batch != opaque) continue;
            var c = opaque[d.slot.chunk];
            if (d.kept > 0 && d.slot.index != c.facingCount) Array.Copy(c.facing, d.slot.index, c.facing, c.facingCount, d.kept);
            c.facingCount += d.kept;
        }
        _prepStats.dynamicShapes = list.Count;
        _prepStats.dynamicVertices = opaque.vertexCount + transparent.vertexCount;
        _prepStats.dynamicTriangles = opaque.triangleCount + transparent.triangleCount;
    }

    private void WriteDynamic(int start, int end)
    {
        var shapes = _dynamic;
        for (int i = start; i < end; i++)
        {
            ref readonly var s = ref shapes[i];
            uint c = s.rgba;
            s.batch.Write(s.slot, s.geometry, s.placement, (byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24), s.glow);
            if (s.batch == _cullInto)
                shapes[i].kept = _cullInto[s.slot.chunk].CullShape(s.slot.index, s.geometry.indices.Length, s.slot.vertex, s.geometry.vertexCount, _eye, _screen);
        }
    }

    private static void PrepareBlobShadows(RenderScene rs, float strength, SpriteQuads into)
    {
        var list = rs.blobShadows;
        var (u0, v0, u1, v1) = SpriteAtlas.Uv(SpriteAtlas.Sprite.SoftDisc);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            var p = s.transform.position;
            float rise = MathF.Max(0f, p.Y - s.groundHeight);
            float fade = s.fadeHeight > 0 ? Math.Clamp(1f - rise / s.fadeHeight, 0f, 1f) : 1f;
            float k = Math.Clamp(1.25f * strength * s.opacity * (0.4f + 0.6f * fade), 0f, 0.8f);
            if (k <= 0.002f) continue;
            float hx = s.size.X * 0.5f * (0.7f + 0.3f * fade), hz = s.size.Y * 0.5f * (0.7f + 0.3f * fade);
            float x = p.X + s.offset.X, z = p.Z + s.offset.Y, y = s.groundHeight + ShadowHeight * 1.5f;
            into.Add(new(x - hx, y, z - hz), new(u0, v0), new(x - hx, y, z + hz), new(u0, v1),
                new(x + hx, y, z + hz), new(u1, v1), new(x + hx, y, z - hz), new(u1, v0), 255, 255, 255, (byte)(k * 255f));
        }
    }

    private void PrepareParticles(RenderScene rs, Camera cam, SpriteQuads into)
    {
        var live = rs.particles.live;
        _prepStats.particles = live.Length;
        var rot = cam.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float t = p.progress;
            float size = p.size * MathF.Max(0.05f, 1f + p.growth * t * p.lifetime);
            float fadeIn = Math.Clamp(t * 12f, 0f, 1f);
            float fadeOut = p.style == ParticleStyle.Coin ? Math.Clamp((1f - t) * 6f, 0f, 1f) : 1f - t * t;
            var (cr, cg, cb, ca) = p.color.ToBytes();
            var sprite = SpriteAtlas.For(p.style);
            var (u0, v0, u1, v1) = SpriteAtlas.Uv(sprite);
            float ang = p.style is ParticleStyle.Sparkle or ParticleStyle.Confetti ? p.rotation * EulerMath.Deg2Rad : 0f;
            float c = MathF.Cos(ang) * size * 0.5f, s = MathF.Sin(ang) * size * 0.5f;
            // Coins spin about their vertical axis: squash their width.
            float squash = p.style == ParticleStyle.Coin ? MathF.Max(0.15f, MathF.Abs(MathF.Cos(p.rotation * EulerMath.Deg2Rad))) : 1f;
            var ax = (right * c + up * s) * squash;
            var ay = -right * s + up * c;
            var q0 = p.position - ax - ay;
            var q1 = p.position - ax + ay;
            var q2 = p.position + ax + ay;
            var q3 = p.position + ax - ay;
            into.Add(q0, new(u0, v1), q3, new(u1, v1), q2, new(u1, v0), q1, new(u0, v0), cr, cg, cb, (byte)(ca * fadeIn * fadeOut));
        }
    }

    /// <summary>A plan's sprites in one batch from the atlas (blob shadows carry an upward normal).</summary>
    private void DrawSprites(SpriteQuads quads, bool normalUp)
    {
        if (quads.count == 0) return;
        Rlgl.SetTexture(_atlas.texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var corners = quads.corners;
        var uvs = quads.uvs;
        for (int i = 0; i < quads.count; i++)
        {
            uint c = quads.colors[i];
            Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            if (normalUp) Rlgl.Normal3f(0, 1, 0);
            for (int k = i * 4; k < i * 4 + 4; k++)
            {
                Rlgl.TexCoord2f(uvs[k].X, uvs[k].Y);
                Rlgl.Vertex3f(corners[k].X, corners[k].Y, corners[k].Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        _stats.drawCalls++;
        _stats.triangles += quads.count * 2;
    }

    private static Vector3 Vec(EColor c) => new(c.r, c.g, c.b);

    internal static RColor ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        _static.Dispose();
        _gDynOpaque.Dispose();
        _gDynTransparent.Dispose();
        foreach (var p in _pictures)
        {
            p.gOpaque.Dispose();
            p.gTransparent.Dispose();
        }
        _atlas.Dispose();
        _warm?.Dispose();
        _shader.Dispose();
        _shadowShader.Dispose();
        _workers.Dispose();
    }
}
