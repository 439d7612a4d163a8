/*
 * Dresses a shower cubicle with a tray, a tiled wall, glass, fittings and a separate water object.
 * Fixed parts go under look, while the water hangs directly from the facility and is handed to
 * showerWaterEffect. ShowerRoom hides it on start, shows it once a normal use begins and hides it
 * on stop. The pipe, arm, head, water and standing point are all measured from the back wall, so
 * they stay lined up when the depth changes.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A glass cubicle on a tiled tray with a tiled back wall and a shower head; the water
/// ("ShowerWater") falls while a customer showers.</summary>
public sealed class ShowerRoomPrefab : KindPrefab<ShowerRoom>
{
    /// <summary>
    /// Sets the glass, frame and tiles in place of size.Y. Five tile rows start on the tray at 0.1
    /// and rise by (2.3 - 0.1) / 5 = 0.44, which equals the tile height 2.3 / 5 - 0.02, so they
    /// meet without gaps; another height would break that match.
    /// </summary>
    public const float Height = 2.3f;

    public override FacilityType kind => FacilityType.ShowerRoom;
    protected override Vector3 defaultSize => new(1.5f, Height, 1.5f);
    protected override Vector3 cratePosition => new(1.0f, 0f, 0.4f);

    protected override void Dress(ShowerRoom f, Transform look, Vector3 size, Placement placement)
    {
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        Shapes.Block(look, "Tray", new Vector3(size.X, 0.1f, size.Z), Palette.Cream, 0f, 0f, 0f);
        // Flat discs are stacked in small steps to stay visible: tray top 0.1, drain 0.105, splash
        // 0.11.
        Shapes.Part(look, "Drain", PrimitiveShape.Disc, new Vector3(0.14f, 0f, 0.14f), Palette.MetalDark, new Vector3(0f, 0.105f, 0f), shadow: false);
        // Back wall of tiles in two blues.
        for (int row = 0; row < 5; row++)
            Shapes.Block(look, "Tiles" + N(row), new Vector3(size.X, Height / 5f - 0.02f, 0.08f), row % 2 == 0 ? Palette.TileBlue : Palette.Water.Scaled(1.15f),
                0f, 0.1f + row * (Height - 0.1f) / 5f, -hz + 0.04f, rounded: false);
        Shapes.Block(look, "GlassLeft", new Vector3(0.04f, Height - 0.1f, size.Z - 0.1f), Palette.Glass, -hx + 0.02f, 0.1f, 0.03f, rounded: false);
        Shapes.Block(look, "GlassRight", new Vector3(0.04f, Height - 0.1f, size.Z - 0.1f), Palette.Glass, hx - 0.02f, 0.1f, 0.03f, rounded: false);
        // Covers only the right part of the front, from about 0.04 to 0.71 at the default width,
        // and leaves the left part open.
        Shapes.Block(look, "GlassDoor", new Vector3(size.X * 0.45f, Height - 0.2f, 0.04f), Palette.Glass, hx - size.X * 0.25f, 0.1f, hz - 0.02f, rounded: false);
        // The frame is only edges, so the camera sees into the cubicle.
        Shapes.Block(look, "FrameFront", new Vector3(size.X, 0.06f, 0.06f), Palette.Metal, 0f, Height - 0.06f, hz - 0.03f, rounded: false);
        Shapes.Block(look, "FrameLeft", new Vector3(0.06f, 0.06f, size.Z), Palette.Metal, -hx + 0.03f, Height - 0.06f, 0f, rounded: false);
        Shapes.Block(look, "FrameRight", new Vector3(0.06f, 0.06f, size.Z), Palette.Metal, hx - 0.03f, Height - 0.06f, 0f, rounded: false);
        Shapes.Post(look, "Pipe", 0.05f, 1.6f, Palette.Metal, 0f, 0.5f, -hz + 0.12f);
        // Turned 90 degrees about x, the cylinder lies along z and reaches from the pipe's top at
        // 2.1 to the middle of the head.
        Shapes.Part(look, "Arm", PrimitiveShape.Cylinder, new Vector3(0.05f, 0.4f, 0.05f), Palette.Metal, new Vector3(0f, 2.1f, -hz + 0.3f), new Vector3(90f, 0f, 0f));
        Shapes.Post(look, "Head", 0.32f, 0.06f, Palette.Metal, 0f, 2.04f, -hz + 0.5f);
        Shapes.Block(look, "Shelf", new Vector3(0.3f, 0.04f, 0.14f), Palette.Metal, hx - 0.3f, 1.2f, -hz + 0.14f, rounded: false);
        Shapes.Post(look, "Shampoo", 0.08f, 0.18f, Palette.Pink, hx - 0.35f, 1.24f, -hz + 0.14f);

        // Shares the head's z offset, so the water falls straight below it; change both together.
        // The stream and drops are children, so showing or hiding this one node covers them all.
        var water = Shapes.Node(f.transform, "ShowerWater", new Vector3(0f, 0f, -hz + 0.5f));
        // Runs from 0.12, just above the tray, to 2.02, just under the head at 2.04. It is
        // non-static, like the splash, as it comes and goes with each use.
        Shapes.Post(water, "Stream", 0.3f, 1.9f, Palette.Water.WithAlpha(0.45f), 0f, 0.12f, 0f, isStatic: false, emissive: 0.35f);
        Shapes.Part(water, "Splash", PrimitiveShape.Disc, new Vector3(0.7f, 0f, 0.7f), Palette.Water.WithAlpha(0.6f), new Vector3(0f, 0.11f, 0f), isStatic: false, emissive: 0.3f, shadow: false);
        var drops = Shapes.Node(water, "Drops", new Vector3(0f, 1.9f, 0f)).gameObject.AddComponent<ParticleEmitter>();
        drops.style = ParticleStyle.Bubble;
        drops.emissionRate = 10f;
        drops.burstCount = 4;
        drops.radius = 0.15f;
        drops.speed = 0.4f;
        f.showerWaterEffect = water.gameObject;
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        // The customer's feet go on the tray's top at 0.1, and z is 0.05 in front of the head's
        // centre.
        float x = Spread(i, count, size.X * 0.5f);
        // Under the head, facing out of the cubicle.
        return (Front(x, size, 0.7f), new Vector4(x, 0.1f, -size.Z * 0.5f + 0.55f, 0f));
    }
}
