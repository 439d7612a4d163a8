using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Rendering;

/// <summary>
/// A soft dark ellipse on the floor under a moving object (characters, carried props), drawn at
/// <see cref="groundHeight"/> below the object's position. All blob shadows draw in one batch.
/// </summary>
public sealed class BlobShadow : Component
{
    internal int _index = -1;

    /// <summary>Diameters along the object's x and z.</summary>
    public Vector2 size = new(1.1f, 1.1f);

    /// <summary>0–1, multiplied by the light's shadow strength.</summary>
    public float opacity = 1f;

    /// <summary>World height of the floor the shadow lies on.</summary>
    public float groundHeight;

    /// <summary>Shadow centre relative to the object's position, in world units (x and z).</summary>
    public Vector2 offset;

    /// <summary>The shadow shrinks and fades as the object rises this far above the floor.</summary>
    public float fadeHeight = 4f;

    protected internal override void OnEnable() => RenderScene.Add(RenderScene.Of(world)._shadows, this, ref _index);

    protected internal override void OnDisable() =>
        RenderScene.Remove(RenderScene.Of(world)._shadows, ref _index, static (s, i) => s._index = i);
}
