/*
 * Dresses a sauna cabin whose walls, door, benches and heater are all placed from the half extents
 * of size, so the cabin stretches with its footprint while thicknesses and clearances stay fixed.
 * Points seats customers on the lower bench and gives each a spot at the front. The steam belongs
 * to the scenery: Sauna only makes the customer sit and holds no reference to it, so it doesn't
 * depend on occupancy.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A wooden cabin open to the camera at the top, with a slatted bench along the back, a heater full
/// of hot stones and steam, a bucket and ladle, and a glass door at the front.</summary>
public sealed class SaunaPrefab : KindPrefab<Sauna>
{
    /// <summary>
    /// Walls, door and trim use this constant rather than size.Y, so a placement with another
    /// height doesn't change the cabin's height.
    /// </summary>
    public const float WallHeight = 1.8f;
    /// <summary>
    /// Top of the lower bench, which stands on y = 0, and also the height of the seat points; the
    /// two must stay equal or customers float or sink.
    /// </summary>
    public const float BenchHeight = 0.45f;

    public override FacilityType kind => FacilityType.Sauna;
    protected override Vector3 defaultSize => new(3f, WallHeight, 2.4f);
    protected override int defaultCustomerPoints => 2;
    protected override Vector3 cratePosition => new(1.85f, 0f, 0.6f);

    protected override void Dress(Sauna f, Transform look, Vector3 size, Placement placement)
    {
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        Shapes.Block(look, "Floor", new Vector3(size.X, 0.06f, size.Z), Palette.WoodLight, 0f, 0f, 0f, rounded: false);
        // Walls of planks: back, sides, and the front either side of the door.
        for (int i = 0; i < 6; i++)
        {
            var shade = i % 2 == 0 ? Palette.Wood : Palette.Wood.Scaled(0.93f);
            // Centre of plank i when the width is cut into six: at the default width of 3 the
            // planks are 0.5 wide, with centres from -1.25 to 1.25.
            float x = -hx + size.X * (i + 0.5f) / 6f;
            Shapes.Block(look, "Back" + N(i), new Vector3(size.X / 6f, WallHeight, 0.12f), shade, x, 0f, -hz + 0.06f, rounded: false);
        }
        Shapes.Block(look, "Left", new Vector3(0.12f, WallHeight, size.Z), Palette.WoodDark, -hx + 0.06f, 0f, 0f, rounded: false);
        Shapes.Block(look, "Right", new Vector3(0.12f, WallHeight, size.Z), Palette.WoodDark, hx - 0.06f, 0f, 0f, rounded: false);
        // Each front piece takes 30% of the width and leaves 40% for the doorway. The door fills
        // 38%, so at width 3 it is 1.14 wide in a 1.2 opening, with 0.03 free on either side.
        Shapes.Block(look, "FrontL", new Vector3(size.X * 0.3f, WallHeight, 0.12f), Palette.Wood, -hx + size.X * 0.15f, 0f, hz - 0.06f, rounded: false);
        Shapes.Block(look, "FrontR", new Vector3(size.X * 0.3f, WallHeight, 0.12f), Palette.Wood, hx - size.X * 0.15f, 0f, hz - 0.06f, rounded: false);
        Shapes.Block(look, "Door", new Vector3(size.X * 0.38f, WallHeight - 0.1f, 0.05f), Palette.Warm.WithAlpha(0.35f), 0f, 0.05f, hz - 0.04f, rounded: false);
        // A trim along the top edges only: the camera looks in from above.
        Shapes.Block(look, "TrimBack", new Vector3(size.X + 0.1f, 0.1f, 0.2f), Palette.WoodDark, 0f, WallHeight, -hz + 0.06f, rounded: false);
        Shapes.Block(look, "TrimFront", new Vector3(size.X + 0.1f, 0.1f, 0.2f), Palette.WoodDark, 0f, WallHeight, hz - 0.06f, rounded: false);
        Shapes.Block(look, "TrimLeft", new Vector3(0.2f, 0.1f, size.Z), Palette.WoodDark, -hx + 0.06f, WallHeight, 0f, rounded: false);
        Shapes.Block(look, "TrimRight", new Vector3(0.2f, 0.1f, size.Z), Palette.WoodDark, hx - 0.06f, WallHeight, 0f, rounded: false);
        // Taking 0.3 off the width fits the bench between the side walls at any size, as each wall
        // uses up 0.12 and 0.03 stays free at each end.
        Shapes.Block(look, "Bench", new Vector3(size.X - 0.3f, BenchHeight, 0.55f), Palette.WoodLight, 0f, 0f, -hz + 0.42f);
        Shapes.Block(look, "BenchHigh", new Vector3(size.X - 0.3f, 0.3f, 0.35f), Palette.WoodLight.Scaled(0.95f), 0f, BenchHeight + 0.3f, -hz + 0.28f);
        // Heater with stones in the front-left corner.
        Shapes.Block(look, "Heater", new Vector3(0.55f, 0.55f, 0.5f), Palette.MetalDark, -hx + 0.45f, 0.06f, hz - 0.5f);
        Shapes.Block(look, "Guard", new Vector3(0.65f, 0.3f, 0.6f), Palette.WoodDark, -hx + 0.45f, 0.06f, hz - 0.5f, rounded: false);
        // Stones fill three columns by i % 3 and start a second layer by i / 3: stones 0 to 2 lie
        // at 0.66, and 3 and 4 at 0.73. The parity of i staggers them in depth and shade. The
        // heater's top is at 0.61, so the lower layer sinks in slightly.
        for (int i = 0; i < 5; i++)
            Shapes.Ball(look, "Stone" + N(i), 0.16f, i % 2 == 0 ? Palette.StoneDark : Palette.StoneDark.Scaled(0.8f),
                new Vector3(-hx + 0.32f + (i % 3) * 0.13f, 0.66f + (i / 3) * 0.07f, hz - 0.56f + (i % 2) * 0.12f));
        Shapes.Ball(look, "Glow", 0.22f, Palette.Orange, new Vector3(-hx + 0.45f, 0.64f, hz - 0.5f), emissive: 0.9f);
        Shapes.Post(look, "Bucket", 0.26f, 0.24f, Palette.WoodDark, hx - 0.45f, 0.06f, hz - 0.45f);
        Shapes.Part(look, "Ladle", PrimitiveShape.Cylinder, new Vector3(0.03f, 0.4f, 0.03f), Palette.Wood, new Vector3(hx - 0.4f, 0.42f, hz - 0.45f), new Vector3(0f, 0f, 25f));
        // The emitter shares the heater's x and z and sits at 0.8, just above the stones, so it
        // must move along with the heater.
        var steam = Shapes.Node(look, "Steam", new Vector3(-hx + 0.45f, 0.8f, hz - 0.5f)).gameObject.AddComponent<ParticleEmitter>();
        steam.style = ParticleStyle.Steam;
        steam.emissionRate = 2.5f;
        steam.burstCount = 3;
        steam.radius = 0.2f;
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        // Seats spread over half the width, but the front spots over only 30%, which keeps them
        // within the 40% doorway. The seat's z is the centre line of the lower bench.
        float x = Spread(i, count, size.X * 0.5f);
        // Sitting on the bench, facing the door.
        return (Front(Spread(i, count, size.X * 0.3f), size, 0.8f), new Vector4(x, BenchHeight, -size.Z * 0.5f + 0.42f, 0f));
    }
}
