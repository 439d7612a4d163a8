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
    private readonly MeshBatch _picOpaque = new(), _picTransparent = new();
    private readonly GpuBatch _gPicOpaque = new(true), _gPicTransparent = new(true);
    /// <summary>The camera <see cref="Prepare"/> prepared for, until <see cref="Draw"/> sends it.</summary>
    private Camera? _prepared;
    private int _preparedWidth, _preparedHeight;
    private Frustum _frustum;
    private RenderStats _stats;

    public SceneRenderer()
    {
        _writeDynamic = WriteDynamic;
        _layout = new StaticLayout(_shapes);
    }

    public RenderStats lastStats => _stats;

    /// <summary>Floor cells holding merged static shapes.</summary>
    public int cellCount => _layout.cells.Count;

    /// <summary>Prepares and draws the scene into the bound target of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void Render(World world, int width, int height)
    {
        Prepare(world, width, height);
        Draw(world, width, height);
    }

    /// <summary>
    /// The processor's part of a frame, from the world as it stands: static cells rebuilt where their content
    /// changed, what is in view, the triangles facing the eye, the moving shapes' vertices. It calls no GL, so the
    /// window's loop runs it while the software GL still rasterises the frame before; <see cref="Draw"/> then
    /// sends it. The world must not change in between.
    /// </summary>
    public void Prepare(World world, int width, int height)
    {
        _stats = default;
        _prepared = null;
        var rs = RenderScene.Of(world);
        var cam = rs.mainCamera;
        if (cam == null) return;
        int mask = cam.cullingMask;
        var light = rs.mainLight;
        var sunDir = SunDirection(light);
        float shadow = Math.Clamp(light?.shadowStrength ?? 0.4f, 0f, 0.5f);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_layout.Update(rs, mask, sunDir, shadow))
        {
            var rebuilt = _layout.rebuilt;
            _static.Rebuilt(rebuilt);
            _stats.staticRebuilds++;
            _stats.cellsRebuilt = rebuilt.Count;
            _stats.rebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var cells = _layout.cells;
        var viewProjection = cam.worldToCameraMatrix * Projection(cam, width, height);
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
        _stats.coarseCells = CoarseCells(cells);
        FrameProfile.Mark(FrameProfile.Section.StaticFacing);
        GatherDynamic(rs, mask, cam, height, view, _dynOpaque, _dynTransparent);
        FrameProfile.Mark(FrameProfile.Section.Gather);
        _prepared = cam;
        _preparedWidth = width;
        _preparedHeight = height;
    }

    /// <summary>Draws what <see cref="Prepare"/> chose into the bound target (the same world, unchanged since).</summary>
    public void Draw(World world, int width, int height)
    {
        var rs = RenderScene.Of(world);
        var cam = rs.mainCamera;
        var bg = cam?.backgroundColor ?? EColor.FromHex("#BFD9E6");
        Raylib.ClearBackground(ToRl(bg));
        FrameProfile.Mark(FrameProfile.Section.Clear);
        if (cam == null) return;
        if (!ReferenceEquals(cam, _prepared) || width != _preparedWidth || height != _preparedHeight) Prepare(world, width, height);
        _prepared = null;

        var light = rs.mainLight;
        var sunDir = SunDirection(light);
        float shadow = Math.Clamp(light?.shadowStrength ?? 0.4f, 0f, 0.5f);
        var eye = cam.transform.position;
        _static.Upload();
        _gDynOpaque.Upload(_dynOpaque, facing: true);
        _gDynTransparent.Upload(_dynTransparent);
        FrameProfile.Mark(FrameProfile.Section.Upload);

        Begin3D(cam, width, height);
        SetLight(light, sunDir);

        // Opaque, without blending (a software GL would read every pixel back to blend it with nothing); moving
        // shapes first, then each cell with what stands on the floor before the floor, so the floor's hidden
        // pixels fail the depth test before they are shaded.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Count(_gDynOpaque.Draw(_shader.material), _gDynOpaque.triangleCount);
        _stats.drawCalls += _static.Draw(StaticDraw.Opaque, _shader.material, ref _stats.triangles);
        Rlgl.EnableColorBlend();
        // The rasteriser starts on the opaque pass while the passes over it are sent.
        GlExtra.Flush();
        FrameProfile.Mark(FrameProfile.Section.Opaque);

        // Shadows darken what is under them: dst × (1 − shade), the target's alpha left as it is. Drop shadows all
        // lie in one plane and write its depth with a strict test (see ShadowShader), so where two casters' shadows
        // overlap the floor darkens once, not twice (and the second costs no blending).
        Rlgl.DisableBackfaceCulling();
        SetBlend(GlZero, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        var proj = Projection(cam, width, height);
        bool strict = _shadowShader.SetPlane(ShadowHeight, eye, cam.transform.rotation, cam.worldToCameraMatrix, proj, width, height)
            && GlExtra.DepthFunc(GlExtra.Less);
        if (!strict) Rlgl.DisableDepthMask();
        var shadowMaterial = strict ? _shadowShader.material : _shader.material;
        int before = _stats.triangles;
        _stats.drawCalls += _static.Draw(StaticDraw.Shadow, shadowMaterial, ref _stats.triangles);
        _stats.shadowTriangles += _stats.triangles - before;
        if (strict) GlExtra.DepthFunc(GlExtra.LessOrEqual);
        Rlgl.DisableDepthMask();
        DrawBlobShadows(rs, shadow);
        FrameProfile.Mark(FrameProfile.Section.Shadows);

        // Transparent shapes and particles, keeping the target's alpha opaque.
        SetBlend(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        _stats.drawCalls += _static.Draw(StaticDraw.Transparent, _shader.material, ref _stats.triangles);
        Count(_gDynTransparent.Draw(_shader.material), _dynTransparent);
        DrawParticles(rs, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        FrameProfile.Mark(FrameProfile.Section.Transparent);
    }

    private static Vector3 SunDirection(Light? light) =>
        light != null ? light.transform.forward : Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    private void SetLight(Light? light, Vector3 sunDir)
    {
        var sun = light != null ? Vec(light.color) * light.intensity : new Vector3(0.85f);
        var sky = light != null ? Vec(light.ambientSky) * light.ambientIntensity : new Vector3(0.5f);
        var ground = light != null ? Vec(light.ambientGround) * light.ambientIntensity : new Vector3(0.4f);
        _shader.SetLight(sunDir, sun, sky, ground);
    }

    /// <summary>
    /// Draws every enabled camera that has a picture (<see cref="Engine.Rendering.Camera.targetTexture"/>) into it:
    /// its background, then the moving shapes it sees, lit by the scene's light (no floor, shadows or
    /// particles: previews stand on their own stage). Call before the view is bound.
    /// </summary>
    public void RenderTargets(World world)
    {
        var rs = RenderScene.Of(world);
        var cams = rs.cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.targetTexture is not { } picture) continue;
            var rt = Rendering.RenderTargets.Get(picture);
            Raylib.BeginTextureMode(rt);
            RenderPicture(rs, cam, picture.width, picture.height);
            Raylib.EndTextureMode();
        }
    }

    private void RenderPicture(RenderScene rs, Engine.Rendering.Camera cam, int width, int height)
    {
        // Its own batches and figures: a picture is drawn between the main view's preparation and its drawing.
        var keep = _stats;
        var frustum = _frustum;
        Raylib.ClearBackground(ToRl(cam.backgroundColor));
        var viewProjection = cam.worldToCameraMatrix * Projection(cam, width, height);
        _frustum = Frustum.FromViewProjection(viewProjection);
        GatherDynamic(rs, cam.cullingMask, cam, height, new ScreenCull(viewProjection, width, height), _picOpaque, _picTransparent);
        _gPicOpaque.Upload(_picOpaque, facing: true);
        _gPicTransparent.Upload(_picTransparent);
        Begin3D(cam, width, height);
        var light = rs.mainLight;
        SetLight(light, SunDirection(light));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _gPicOpaque.Draw(_shader.material);
        Rlgl.EnableColorBlend();
        SetBlend(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        _gPicTransparent.Draw(_shader.material);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _stats = keep;
        _frustum = frustum;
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

    private void Count(int draws, MeshBatch batch) => Count(draws, batch.triangleCount);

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

    private static void Begin3D(Camera cam, int width, int height)
    {
        // BeginMode3D sets up the matrix stacks; the engine camera's own matrices replace its guesses.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective));
        var proj = Projection(cam, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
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
        _stats.dynamicShapes = list.Count;
        _stats.dynamicVertices = opaque.vertexCount + transparent.vertexCount;
        _stats.dynamicTriangles = opaque.triangleCount + transparent.triangleCount;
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

    private void DrawBlobShadows(RenderScene rs, float strength)
    {
        var list = rs.blobShadows;
        if (list.Count == 0) return;
        var (u0, v0, u1, v1) = SpriteAtlas.Uv(SpriteAtlas.Sprite.SoftDisc);
        Rlgl.SetTexture(_atlas.texture.Id);
        Rlgl.Begin(DrawMode.Quads);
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
            Rlgl.Color4ub(255, 255, 255, (byte)(k * 255f));
            Rlgl.Normal3f(0, 1, 0);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x - hx, y, z - hz);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x - hx, y, z + hz);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x + hx, y, z + hz);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x + hx, y, z - hz);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        _stats.drawCalls++;
        _stats.triangles += list.Count * 2;
    }

    private void DrawParticles(RenderScene rs, Camera cam)
    {
        var live = rs.particles.live;
        _stats.particles = live.Length;
        if (live.Length == 0) return;
        var rot = cam.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Rlgl.SetTexture(_atlas.texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float t = p.progress;
            float size = p.size * MathF.Max(0.05f, 1f + p.growth * t * p.lifetime);
            float fadeIn = Math.Clamp(t * 12f, 0f, 1f);
            float fadeOut = p.style == ParticleStyle.Coin ? Math.Clamp((1f - t) * 6f, 0f, 1f) : 1f - t * t;
            var (cr, cg, cb, ca) = p.color.ToBytes();
            Rlgl.Color4ub(cr, cg, cb, (byte)(ca * fadeIn * fadeOut));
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
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(q0.X, q0.Y, q0.Z);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(q3.X, q3.Y, q3.Z);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(q2.X, q2.Y, q2.Z);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(q1.X, q1.Y, q1.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        _stats.drawCalls++;
        _stats.triangles += live.Length * 2;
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
        _gPicOpaque.Dispose();
        _gPicTransparent.Dispose();
        _atlas.Dispose();
        _shader.Dispose();
        _shadowShader.Dispose();
        _workers.Dispose();
    }
}
