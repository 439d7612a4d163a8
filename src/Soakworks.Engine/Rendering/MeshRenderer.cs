using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Rendering;

/// <summary>
/// Draws one primitive shape on its object. Static renderers (floors, walls, facility bodies that do not move)
/// are merged by the host into a few big meshes, so a whole map costs a handful of draw calls; dynamic ones are
/// gathered into one buffer per frame. Changing any property of a static renderer, or moving it, triggers a
/// rebuild of the merged meshes it is in (those of its square of the floor): fine when an area opens, not every frame.
/// </summary>
public sealed class MeshRenderer : Component
{
    private PrimitiveShape _shape = PrimitiveShape.Box;
    private Vector3 _size = Vector3.One;
    private Vector3 _offset;
    private Color _color = Color.white;
    private float _emissive;
    private float _cornerRadius = 0.1f;
    private float _thickness = 0.25f;
    private int _segments;
    private bool _castShadow = true;
    private bool _isStatic;
    private bool _flatShading;
    internal int _index = -1;
    internal bool _registeredStatic;
    internal int _seenTransformVersion = -1;
    internal bool _staticChangeQueued;

    public PrimitiveShape shape { get => _shape; set { if (_shape != value) { _shape = value; Changed(); } } }

    /// <summary>The shape's bounding box in local units, before the transform's scale.</summary>
    public Vector3 size { get => _size; set { if (_size != value) { _size = value; Changed(); } } }

    /// <summary>The local position of the shape's centre (a capsule standing on the floor: (0, height/2, 0)).</summary>
    public Vector3 offset { get => _offset; set { if (_offset != value) { _offset = value; Changed(); } } }

    /// <summary>Main colour; its alpha below 1 makes the shape transparent (drawn after opaque shapes, no depth write).</summary>
    public Color color { get => _color; set { if (_color != value) { _color = value; Changed(); } } }

    public float alpha { get => _color.a; set => color = _color.WithAlpha(value); }

    /// <summary>0 = fully lit by the sun and ambient; 1 = glows in its own colour regardless of light.</summary>
    public float emissive { get => _emissive; set { value = Math.Clamp(value, 0f, 1f); if (_emissive != value) { _emissive = value; Changed(); } } }

    /// <summary>Edge radius of <see cref="PrimitiveShape.RoundedBox"/>, in local units.</summary>
    public float cornerRadius { get => _cornerRadius; set { if (_cornerRadius != value) { _cornerRadius = value; Changed(); } } }

    /// <summary>Band width of <see cref="PrimitiveShape.FlatRing"/> as a fraction (0–1) of the outer radius.</summary>
    public float thickness { get => _thickness; set { value = Math.Clamp(value, 0.01f, 1f); if (_thickness != value) { _thickness = value; Changed(); } } }

    /// <summary>Segments around round shapes; 0 picks the renderer's low-poly default.</summary>
    public int segments { get => _segments; set { value = Math.Clamp(value, 0, 128); if (_segments != value) { _segments = value; Changed(); } } }

    /// <summary>Facets instead of smooth normals on round shapes (the low-poly look).</summary>
    public bool flatShading { get => _flatShading; set { if (_flatShading != value) { _flatShading = value; Changed(); } } }

    /// <summary>Static shapes with this flag drop a soft shadow onto the floor (baked with the merged meshes).</summary>
    public bool castShadow { get => _castShadow; set { if (_castShadow != value) { _castShadow = value; Changed(); } } }

    /// <summary>Never moves: merged with the other static shapes.</summary>
    public bool isStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            bool registered = _index >= 0;
            if (registered) Unregister();
            _isStatic = value;
            if (registered) Register();
            version++;
        }
    }

    /// <summary>Enabled and static: one of the shapes the host merges.</summary>
    public bool inStaticSet => _index >= 0 && _registeredStatic;

    /// <summary>Bumped on every property change (the host caches tessellations by it).</summary>
    public int version { get; private set; }

    public bool isTransparent => _color.a < 0.999f;

    /// <summary>Sets the common fields in one call.</summary>
    public MeshRenderer Set(PrimitiveShape shape, Vector3 size, Color color, Vector3? offset = null)
    {
        this.shape = shape;
        this.size = size;
        this.color = color;
        if (offset.HasValue) this.offset = offset.Value;
        return this;
    }

    protected internal override void OnEnable() => Register();

    protected internal override void OnDisable() => Unregister();

    private void Register()
    {
        var rs = RenderScene.Of(world);
        if (_isStatic)
        {
            RenderScene.Add(rs._static, this, ref _index);
            _registeredStatic = true;
            rs.MarkStaticChanged(this);
        }
        else
        {
            RenderScene.Add(rs._dynamic, this, ref _index);
            _registeredStatic = false;
        }
    }

    private void Unregister()
    {
        if (_index < 0) return;
        var rs = RenderScene.Of(world);
        if (_registeredStatic)
        {
            RenderScene.Remove(rs._static, ref _index, static (m, i) => m._index = i);
            rs.MarkStaticChanged(this);
        }
        else
        {
            RenderScene.Remove(rs._dynamic, ref _index, static (m, i) => m._index = i);
        }
    }

    private void Changed()
    {
        version++;
        if (_index >= 0 && _registeredStatic) RenderScene.Of(world).MarkStaticChanged(this);
    }
}
