using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A screen on a low cabinet between two speakers, with a microphone stand in front; the screen
/// ("UsingObj") glows with lyrics and sparkles while a customer sings.</summary>
public sealed class KaraokeMachinePrefab : KindPrefab<KaraokeMachine>
{
    public override FacilityType kind => FacilityType.KaraokeMachine;
    protected override Vector3 defaultSize => new(2.4f, 1.7f, 0.8f);
    protected override Vector3 cratePosition => new(0.7f, 0.55f, 0f);

    protected override void Dress(KaraokeMachine f, Transform look, Vector3 size, Placement placement)
    {
        const float z = -0.05f;
        Shapes.Block(look, "Cabinet", new Vector3(1.5f, 0.55f, 0.6f), Palette.Indigo, 0f, 0f, z);
        Shapes.Block(look, "Tv", new Vector3(1.5f, 0.95f, 0.12f), Palette.Black, 0f, 0.65f, z - 0.15f);
        Shapes.Block(look, "Screen", new Vector3(1.36f, 0.8f, 0.02f), Palette.ScreenOff, 0f, 0.72f, z - 0.08f, rounded: false);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 1.0f;
            Shapes.Block(look, "Speaker" + N(s + 1), new Vector3(0.42f, 1.3f, 0.42f), Palette.Black, x, 0f, z);
            Shapes.Part(look, "Woofer" + N(s + 1), PrimitiveShape.Cylinder, new Vector3(0.3f, 0.04f, 0.3f), Palette.MetalDark, new Vector3(x, 0.4f, z + 0.22f), new Vector3(90f, 0f, 0f));
            Shapes.Part(look, "Tweeter" + N(s + 1), PrimitiveShape.Cylinder, new Vector3(0.14f, 0.04f, 0.14f), Palette.Metal, new Vector3(x, 0.95f, z + 0.22f), new Vector3(90f, 0f, 0f));
            Shapes.Ball(look, "Led" + N(s + 1), 0.05f, Palette.Neon, new Vector3(x, 1.2f, z + 0.2f), emissive: 1f);
        }
        // The microphone stand in front of the screen.
        const float mz = 0.75f;
        Shapes.Post(look, "StandFoot", 0.34f, 0.04f, Palette.Black, 0f, 0f, mz);
        Shapes.Post(look, "StandPole", 0.05f, 1.15f, Palette.Metal, 0f, 0.04f, mz);
        Shapes.Post(look, "StandClip", 0.1f, 0.06f, Palette.Black, 0f, 1.19f, mz);
        // Under the model, so a locked machine (model hidden) shows no microphone.
        f.microphonePoint = Shapes.Node(f.transform.Find(Facility.MainModelPath)!, "MicrophonePoint", new Vector3(0f, 1.2f, mz)).gameObject;

        var glow = Shapes.Node(f.transform.Find("MainModel")!, "UsingObj");
        Shapes.Block(glow, "Lit", new Vector3(1.36f, 0.8f, 0.02f), Palette.Lavender, 0f, 0.72f, z - 0.065f, rounded: false, isStatic: false, emissive: 0.85f);
        for (int i = 0; i < 3; i++)
            Shapes.Block(glow, "Lyric" + N(i), new Vector3(0.9f - i * 0.2f, 0.07f, 0.01f), Palette.Cream, 0f, 0.85f + i * 0.16f, z - 0.05f, rounded: false, isStatic: false, emissive: 1f);
        var notes = Shapes.Node(glow, "Notes", new Vector3(0f, 1.5f, z)).gameObject.AddComponent<ParticleEmitter>();
        notes.style = ParticleStyle.Sparkle;
        notes.emissionRate = 3f;
        notes.burstCount = 4;
        notes.radius = 0.6f;
        f.usingObj = glow.gameObject;
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        float x = Spread(i, count, 1.2f);
        // Behind the stand, facing the screen.
        return (Front(x, size, 1.3f), new Vector4(x, 0f, 1.0f, 180f));
    }
}
