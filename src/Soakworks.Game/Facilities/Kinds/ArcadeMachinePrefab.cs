using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>An upright arcade cabinet with a lit marquee, a stick and buttons; its screen ("UsingObj")
/// glows and sparkles while a customer plays. The cabinet's colour changes with the facility's number.</summary>
public sealed class ArcadeMachinePrefab : KindPrefab<ArcadeMachine>
{
    private static readonly Color[] s_bodies = [Palette.Rose, Palette.Indigo, Palette.Turquoise];

    public override FacilityType kind => FacilityType.ArcadeMachine;
    protected override Vector3 defaultSize => new(0.9f, 1.9f, 0.8f);
    protected override Vector3 cratePosition => new(0.7f, 0f, 0.2f);

    protected override void Dress(ArcadeMachine f, Transform look, Vector3 size, Placement placement)
    {
        var body = s_bodies[Math.Abs(placement.number ?? 0) % s_bodies.Length];
        Shapes.Block(look, "Base", new Vector3(0.9f, 0.9f, 0.75f), body, 0f, 0f, -0.02f);
        Shapes.Block(look, "Panel", new Vector3(0.9f, 0.12f, 0.35f), Palette.Black, 0f, 0.9f, 0.2f);
        Shapes.Block(look, "Tower", new Vector3(0.9f, 0.9f, 0.5f), body, 0f, 0.95f, -0.15f);
        Shapes.Block(look, "Marquee", new Vector3(0.92f, 0.22f, 0.56f), Palette.Warm, 0f, 1.75f, -0.12f, emissive: 0.7f);
        Shapes.Part(look, "Screen", PrimitiveShape.Box, new Vector3(0.7f, 0.55f, 0.02f), Palette.ScreenOff, new Vector3(0f, 1.38f, 0.105f), new Vector3(-12f, 0f, 0f));
        Shapes.Post(look, "Stick", 0.04f, 0.12f, Palette.Black, -0.2f, 1.02f, 0.22f);
        Shapes.Ball(look, "StickBall", 0.09f, Palette.Berry, new Vector3(-0.2f, 1.16f, 0.22f));
        for (int i = 0; i < 3; i++)
            Shapes.Post(look, "Button" + N(i), 0.07f, 0.03f, i == 1 ? Palette.NeonBlue : Palette.Warm, 0.05f + i * 0.12f, 1.02f, 0.24f, emissive: 0.5f);
        Shapes.Block(look, "StripeL", new Vector3(0.02f, 1.6f, 0.4f), Palette.Cream, -0.455f, 0.1f, -0.1f, rounded: false);
        Shapes.Block(look, "StripeR", new Vector3(0.02f, 1.6f, 0.4f), Palette.Cream, 0.455f, 0.1f, -0.1f, rounded: false);

        var play = Shapes.Node(f.transform.Find("MainModel")!, "UsingObj");
        Shapes.Part(play, "Lit", PrimitiveShape.Box, new Vector3(0.7f, 0.55f, 0.02f), Palette.NeonBlue, new Vector3(0f, 1.38f, 0.12f), new Vector3(-12f, 0f, 0f),
            isStatic: false, emissive: 0.9f);
        Shapes.Part(play, "Ship", PrimitiveShape.Box, new Vector3(0.12f, 0.08f, 0.01f), Palette.Warm, new Vector3(-0.1f, 1.26f, 0.14f), new Vector3(-12f, 0f, 0f),
            isStatic: false, emissive: 1f);
        Shapes.Part(play, "Alien", PrimitiveShape.Box, new Vector3(0.1f, 0.08f, 0.01f), Palette.Neon, new Vector3(0.15f, 1.5f, 0.115f), new Vector3(-12f, 0f, 0f),
            isStatic: false, emissive: 1f);
        var sparks = Shapes.Node(play, "Sparks", new Vector3(0f, 1.6f, 0.2f)).gameObject.AddComponent<ParticleEmitter>();
        sparks.style = ParticleStyle.Sparkle;
        sparks.emissionRate = 2f;
        sparks.burstCount = 5;
        sparks.radius = 0.3f;
        f.usingObj = play.gameObject;
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        float x = Spread(i, count, 0.6f);
        return (Front(x, size, 0.9f), new Vector4(x, 0f, size.Z * 0.5f + 0.25f, 180f));
    }
}
