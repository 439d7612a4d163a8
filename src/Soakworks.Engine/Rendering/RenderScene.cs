using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Rendering;

/// <summary>
/// What is visible in a world: the enabled renderers, cameras, lights, shadows, emitters and the live particles.
/// Components register themselves when enabled, so the host draws without searching the scene. One per world,
/// kept in <see cref="World.Services"/>.
/// </summary>
public sealed class RenderScene
{
    internal readonly List<MeshRenderer> _static = new();
    internal readonly List<MeshRenderer> _dynamic = new();
    internal readonly List<Camera> _cameras = new();
    internal readonly List<Light> _lights = new();
    internal readonly List<BlobShadow> _shadows = new();
    internal readonly List<VirtualCamera> _virtualCameras = new();

    private RenderScene(World world) => this.world = world;

    public World world { get; }

    /// <summary>Shared by every emitter and by <see cref="Effects"/>.</summary>
    public ParticlePool particles { get; } = new();

    /// <summary>Bumped whenever the set or the look of static renderers changes.</summary>
    public int staticVersion { get; private set; }

    /// <summary>Static renderers added, removed, changed or moved since the host last asked, each once.</summary>
    private readonly List<MeshRenderer> _staticChanges = new();

    public IReadOnlyList<MeshRenderer> staticRenderers => _static;
    public IReadOnlyList<MeshRenderer> dynamicRenderers => _dynamic;
    public IReadOnlyList<Camera> cameras => _cameras;
    public IReadOnlyList<Light> lights => _lights;
    public IReadOnlyList<BlobShadow> blobShadows => _shadows;
    public IReadOnlyList<VirtualCamera> virtualCameras => _virtualCameras;

    /// <summary>The render data of a world, made on first use.</summary>
    public static RenderScene Of(World world)
    {
        var rs = world.Services.TryGet<RenderScene>();
        if (rs != null) return rs;
        rs = new RenderScene(world);
        world.Services.Set(rs);
        return rs;
    }

    /// <summary>The first enabled camera marked main (or tagged "MainCamera"), else the enabled camera of lowest depth.</summary>
    public Camera? mainCamera => MainOf(_cameras);

    /// <summary>The main camera among <paramref name="cameras"/> (enabled ones, in the order they were enabled),
    /// by the rule of <see cref="mainCamera"/>.</summary>
    public static Camera? MainOf(IReadOnlyList<Camera> cameras)
    {
        Camera? lowest = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.targetTexture != null) continue;
            if (c.isMain || c.CompareTag("MainCamera")) return c;
            if (lowest == null || c.depth < lowest.depth) lowest = c;
        }
        return lowest;
    }

    /// <summary>Off where nothing draws this world (a headless run): what only shows, such as figures' limbs,
    /// need not be posed.</summary>
    public bool drawn { get; set; } = true;

    /// <summary>Whether a sphere may show in any enabled camera's picture this frame (false when nothing draws).</summary>
    public bool MaySee(Vector3 center, float radius)
    {
        if (!drawn) return false;
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].MaySee(center, radius)) return true;
        return false;
    }

    /// <summary>The first enabled light, or none (the renderer then uses a default sun).</summary>
    public Light? mainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>
    /// Adds to <paramref name="changed"/> every renderer that joined or left the static set, changed its look or
    /// moved (its transform or a parent's) since the last call, each once, and says whether there was any. A
    /// renderer that left is no longer <see cref="MeshRenderer.inStaticSet"/>. The host calls it once a frame
    /// before drawing and rebuilds only the merged meshes those renderers were or are in; there is one such caller
    /// per world.
    /// </summary>
    public bool ConsumeStaticChanges(List<MeshRenderer> changed)
    {
        for (int i = 0; i < _static.Count; i++)
        {
            var r = _static[i];
            int v = r.transform.version;
            if (v != r._seenTransformVersion)
            {
                r._seenTransformVersion = v;
                MarkStaticChanged(r);
            }
        }
        if (_staticChanges.Count == 0) return false;
        for (int i = 0; i < _staticChanges.Count; i++) _staticChanges[i]._staticChangeQueued = false;
        changed.AddRange(_staticChanges);
        _staticChanges.Clear();
        return true;
    }

    internal void MarkStaticChanged(MeshRenderer r)
    {
        staticVersion++;
        if (r._staticChangeQueued) return;
        r._staticChangeQueued = true;
        _staticChanges.Add(r);
    }

    internal static void Add<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    /// <summary>Swap-remove; <paramref name="fixIndex"/> updates the moved item's stored index.</summary>
    internal static void Remove<T>(List<T> list, ref int index, Action<T, int> fixIndex) where T : class
    {
        if (index < 0) return;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            fixIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
    }
}
