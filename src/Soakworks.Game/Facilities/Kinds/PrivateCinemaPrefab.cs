/*
 * Dresses a private cinema with a dark screen, a sofa and a separate film layer that stands just
 * in front of the screen. Dress builds the film under the "MainModel" node and hands it to
 * usingObj; PrivateCinema hides it on start, shows it for a normal use and hides it again on stop,
 * which leaves the dark screen visible. Dress ignores size, so the furniture keeps its place
 * whatever the footprint.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A sofa facing a big screen on a stand, with popcorn on a side table; the screen ("UsingObj")
/// lights up with a film while a customer watches.</summary>
public sealed class PrivateCinemaPrefab : KindPrefab<PrivateCinema>
{
    public override FacilityType kind => FacilityType.PrivateCinema;
    protected override Vector3 defaultSize => new(2.6f, 1.9f, 2.4f);
    protected override int defaultCustomerPoints => 1;
    protected override Vector3 cratePosition => new(1.3f, 0f, 0.9f);

    /// <summary>
    /// The screen and film hang off ScreenZ, and the sofa, side table and seat point off SofaZ, so
    /// each group can be shifted as one.
    /// </summary>
    private const float ScreenZ = -1.05f;
    private const float SofaZ = 0.65f;

    protected override void Dress(PrivateCinema f, Transform look, Vector3 size, Placement placement)
    {
        Shapes.Block(look, "Stand", new Vector3(1.4f, 0.3f, 0.4f), Palette.Black, 0f, 0f, ScreenZ);
        Shapes.Block(look, "Frame", new Vector3(2.5f, 1.5f, 0.1f), Palette.Black, 0f, 0.35f, ScreenZ);
        // Leaves a 0.08 border inside the frame on each side: 2.34 of 2.5 wide, and from 0.43 to
        // 1.77 within 0.35 to 1.85.
        Shapes.Block(look, "Screen", new Vector3(2.34f, 1.34f, 0.02f), Palette.ScreenOff, 0f, 0.43f, ScreenZ + 0.06f, rounded: false);
        Shapes.Part(look, "Rug", PrimitiveShape.RoundedBox, new Vector3(2.2f, 0.02f, 1.3f), Palette.Lavender.Scaled(1.1f), new Vector3(0f, 0.01f, -0.15f), shadow: false);
        // The sofa, its back towards the front.
        Shapes.Block(look, "Seat", new Vector3(1.8f, 0.42f, 0.8f), Palette.Indigo, 0f, 0f, SofaZ);
        Shapes.Block(look, "Back", new Vector3(1.8f, 0.5f, 0.22f), Palette.Indigo.Scaled(0.9f), 0f, 0.35f, SofaZ + 0.4f);
        Shapes.Block(look, "ArmL", new Vector3(0.2f, 0.6f, 0.85f), Palette.Indigo.Scaled(0.9f), -0.95f, 0f, SofaZ + 0.02f);
        Shapes.Block(look, "ArmR", new Vector3(0.2f, 0.6f, 0.85f), Palette.Indigo.Scaled(0.9f), 0.95f, 0f, SofaZ + 0.02f);
        Shapes.Block(look, "Cushion", new Vector3(0.4f, 0.3f, 0.12f), Palette.Pink, -0.55f, 0.42f, SofaZ + 0.25f);
        Shapes.Block(look, "SideTable", new Vector3(0.36f, 0.45f, 0.36f), Palette.WoodDark, -1.25f, 0f, SofaZ);
        Shapes.Post(look, "Popcorn", 0.2f, 0.22f, Palette.Rose, -1.25f, 0.45f, SofaZ);
        Shapes.Ball(look, "PopcornTop", 0.2f, Palette.Warm, new Vector3(-1.25f, 0.7f, SofaZ));

        var film = Shapes.Node(f.transform.Find("MainModel")!, "UsingObj");
        // Film layers step forward in z so that they don't fight for depth: the dark screen is at
        // +0.06, this one at +0.075, and sky and hill at +0.09. The size matches the dark screen,
        // so it is covered completely.
        Shapes.Block(film, "Lit", new Vector3(2.34f, 1.34f, 0.02f), Palette.ScreenGlow, 0f, 0.43f, ScreenZ + 0.075f, rounded: false, isStatic: false, emissive: 0.85f);
        Shapes.Block(film, "Sky", new Vector3(2.34f, 0.5f, 0.01f), Palette.NeonBlue, 0f, 1.27f, ScreenZ + 0.09f, rounded: false, isStatic: false, emissive: 0.8f);
        Shapes.Block(film, "Hill", new Vector3(1.2f, 0.35f, 0.01f), Palette.Lime, -0.4f, 0.45f, ScreenZ + 0.09f, isStatic: false, emissive: 0.8f);
        Shapes.Ball(film, "Sun", 0.3f, Palette.Warm, new Vector3(0.7f, 1.35f, ScreenZ + 0.1f), isStatic: false, emissive: 1f);
        // A faint sheet of light on the floor; its top at 0.03 clears the rug's top at 0.02.
        Shapes.Part(film, "Beam", PrimitiveShape.Box, new Vector3(2.2f, 0.02f, 1.5f), Palette.ScreenGlow.WithAlpha(0.18f), new Vector3(0f, 0.02f, -0.2f),
            isStatic: false, emissive: 1f, shadow: false);
        f.usingObj = film.gameObject;
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        // The spread of 1.1 keeps seats between the sofa's arms, whose inner faces are at -0.85
        // and 0.85. The yaw of 180 turns the customer towards negative z, where the screen stands.
        float x = Spread(i, count, 1.1f);
        // On the sofa, facing the screen.
        return (Front(x, size, 0.7f), new Vector4(x, 0f, SofaZ, 180f));
    }
}
