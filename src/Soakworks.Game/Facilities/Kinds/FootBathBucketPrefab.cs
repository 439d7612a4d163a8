using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A wooden tub of warm water with a stool behind it.</summary>
public sealed class FootBathBucketPrefab : KindPrefab<FootBathBucket>
{
    public override FacilityType kind => FacilityType.FootBathBucket;
    protected override Vector3 defaultSize => new(1.2f, 0.6f, 1.4f);
    protected override Vector3 cratePosition => new(0.45f, 0f, -0.45f);

    protected override void Dress(FootBathBucket f, Transform look, Vector3 size, Placement placement)
    {
        const float z = -0.15f;
        Shapes.Post(look, "Tub", 0.95f, 0.5f, Palette.Wood, 0f, 0f, z);
        Shapes.Part(look, "HoopLow", PrimitiveShape.Torus, new Vector3(1.0f, 0.06f, 1.0f), Palette.WoodDark, new Vector3(0f, 0.12f, z));
        Shapes.Part(look, "HoopHigh", PrimitiveShape.Torus, new Vector3(1.0f, 0.06f, 1.0f), Palette.WoodDark, new Vector3(0f, 0.4f, z));
        Shapes.Part(look, "Water", PrimitiveShape.Disc, new Vector3(0.82f, 0f, 0.82f), Palette.Water, new Vector3(0f, 0.51f, z), emissive: 0.2f, shadow: false);
        Shapes.Post(look, "Stool", 0.42f, 0.4f, Palette.WoodLight, 0f, 0f, 0.5f);
        Shapes.Post(look, "Cushion", 0.44f, 0.06f, Palette.Pink, 0f, 0.4f, 0.5f);
        var steam = Shapes.Node(look, "Steam", new Vector3(0f, 0.55f, z)).gameObject.AddComponent<ParticleEmitter>();
        steam.style = ParticleStyle.Steam;
        steam.emissionRate = 0.8f;
        steam.burstCount = 1;
        steam.radius = 0.25f;
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        float x = Spread(i, count, size.X);
        return (Front(x, size), new Vector4(x, 0f, 0.5f, 180f));
    }
}
