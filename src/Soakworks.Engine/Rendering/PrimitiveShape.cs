namespace Soakworks.Engine.Rendering;

/// <summary>
/// The mesh shapes the renderer can draw. Each fills the box <see cref="MeshRenderer.size"/> centred on
/// <see cref="MeshRenderer.offset"/> in the object's local space; round shapes stand on the Y axis.
/// </summary>
public enum PrimitiveShape
{
    /// <summary>A box of size x, y, z.</summary>
    Box,
    /// <summary>A box whose edges are rounded by <see cref="MeshRenderer.cornerRadius"/>.</summary>
    RoundedBox,
    /// <summary>An upright cylinder: diameters x and z, height y.</summary>
    Cylinder,
    /// <summary>A sphere (an ellipsoid when the size is not uniform).</summary>
    Sphere,
    /// <summary>An upright capsule: diameter min(x, z), total height y.</summary>
    Capsule,
    /// <summary>A flat rectangle in the XZ plane facing up; size.y is ignored.</summary>
    Plane,
    /// <summary>A flat disc in the XZ plane facing up.</summary>
    Disc,
    /// <summary>A flat annulus in the XZ plane (floor rings): outer diameters x and z, band width <see cref="MeshRenderer.thickness"/> of the radius.</summary>
    FlatRing,
    /// <summary>A torus lying in the XZ plane: outer diameters x and z, tube height y.</summary>
    Torus,
    /// <summary>An upright cone: base diameters x and z at the bottom, apex at the top.</summary>
    Cone,
}
