using Soakworks.Engine.Core;

namespace Soakworks.Engine.Rendering;

/// <summary>
/// The sun: one directional light shining along the object's forward, plus the scene's ambient light
/// (a sky colour from above blending to a ground colour from below). The first enabled light is used.
/// </summary>
public sealed class Light : Component
{
    internal int _index = -1;

    public Color color = Color.FromHex("#FFF4E0");
    public float intensity = 0.6f;

    /// <summary>Ambient light reaching surfaces that face up.</summary>
    public Color ambientSky = Color.FromHex("#C9D6E8");

    /// <summary>Ambient light reaching surfaces that face down.</summary>
    public Color ambientGround = Color.FromHex("#C2B4A6");

    public float ambientIntensity = 0.6f;

    /// <summary>Darkness of blob and drop shadows, 0–0.5.</summary>
    public float shadowStrength = 0.4f;

    protected internal override void OnEnable() => RenderScene.Add(RenderScene.Of(world)._lights, this, ref _index);

    protected internal override void OnDisable() =>
        RenderScene.Remove(RenderScene.Of(world)._lights, ref _index, static (l, i) => l._index = i);
}
