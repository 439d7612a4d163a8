/*
 * Dresses a round pool with a rim, water, rocks, a step and steam, nearly all scaled from one
 * diameter. Points places customers below the water line and gives each a front spot. Nothing here
 * is handed to the facility, so water and steam look the same whether or not the pool is in use.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A round stone pool of turquoise water with steam rising from it.</summary>
public sealed class SpaPrefab : KindPrefab<Spa>
{
    public override FacilityType kind => FacilityType.Spa;
    protected override Vector3 defaultSize => new(3f, 0.5f, 3f);
    protected override int defaultCustomerPoints => 2;
    protected override Vector3 cratePosition => new(1.2f, 0.5f, -1.2f);

    protected override void Dress(Spa f, Transform look, Vector3 size, Placement placement)
    {
        // The shorter side is the diameter, so the pool stays round and inside an oblong
        // footprint.
        float d = MathF.Min(size.X, size.Z);
        Shapes.Post(look, "Rim", d, 0.45f, Palette.Stone, 0f, 0f, 0f);
        Shapes.Part(look, "Edge", PrimitiveShape.Torus, new Vector3(d + 0.05f, 0.14f, d + 0.05f), Palette.StoneDark.Scaled(1.45f), new Vector3(0f, 0.45f, 0f));
        // The water lies at 0.47, just above the rim's solid top at 0.45, which would otherwise
        // hide it; the shine follows at 0.48.
        Shapes.Part(look, "Water", PrimitiveShape.Disc, new Vector3(d - 0.35f, 0f, d - 0.35f), Palette.Turquoise, new Vector3(0f, 0.47f, 0f), emissive: 0.25f, shadow: false);
        Shapes.Part(look, "Shine", PrimitiveShape.FlatRing, new Vector3(d * 0.55f, 0f, d * 0.55f), Palette.Water.Scaled(1.2f), new Vector3(-0.2f, 0.48f, -0.1f), emissive: 0.4f, shadow: false).thickness = 0.08f;
        Shapes.Block(look, "Step", new Vector3(0.9f, 0.22f, 0.4f), Palette.Stone, 0f, 0f, d * 0.5f + 0.1f);
        // Rocks shrink by 0.06 each as they run right and slightly back, from 0.35 down to 0.23.
        for (int i = 0; i < 3; i++)
            Shapes.Ball(look, "Rock" + N(i), 0.35f - i * 0.06f, Palette.StoneDark, new Vector3(-d * 0.42f + i * 0.28f, 0.5f, -d * 0.32f - i * 0.05f));
        var steam = Shapes.Node(look, "Steam", new Vector3(0f, 0.55f, 0f)).gameObject.AddComponent<ParticleEmitter>();
        steam.style = ParticleStyle.Steam;
        steam.emissionRate = 2.5f;
        steam.burstCount = 3;
        steam.radius = d * 0.35f;
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        // A height of 0.1 puts the customer's base well under the water at 0.47, so the body is
        // partly submerged.
        float x = Spread(i, count, size.X * 0.55f);
        // In the water, a little apart, facing out towards the front.
        return (Front(x, size, 0.9f), new Vector4(x, 0.1f, size.Z * 0.12f, 0f));
    }
}
