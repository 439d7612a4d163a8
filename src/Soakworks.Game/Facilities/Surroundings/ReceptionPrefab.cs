/*
 * Assembles the desk from three branches: the tagged root with the trigger zone and the Reception
 * component, "Model" with the solid collider and the scenery, and "MoneyEffect" beside it. When
 * the player enters the zone, SurroundingsZones calls Reception.GetMoney, which pays a waiting
 * bonus. Reception switches the effect node on and off through the reference handed over at the
 * end, so whatever should appear only with a bonus belongs under that node.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>The reception desk: a curved counter with a receptionist, a screen, a bell and a plant; its zone
/// (tagged "Reception") lies in front of the counter; "MoneyEffect" (bills and coins, sparkling) shows while a
/// bonus waits. Front is +Z.</summary>
public sealed class ReceptionPrefab : PrefabBuilder
{
    public const string PrefabName = "Reception";

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(placement.name ?? PrefabName, parent) { tag = Reception.ZoneTag };
        var t = go.transform;
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(3.2f, 2f, 1.4f);
        // Spans z 0.4 to 1.8, while the solid counter ends at 0.45, so the zone begins right at
        // the counter's front with no gap.
        zone.center = new Vector3(0f, 1f, 1.1f);

        var model = Shapes.Node(t, "Model");
        var solid = model.gameObject.AddComponent<BoxCollider>();
        solid.size = new Vector3(3.2f, 1.1f, 0.9f);
        solid.center = new Vector3(0f, 0.55f, 0f);
        Shapes.Block(model, "Counter", new Vector3(3.0f, 1.0f, 0.7f), Palette.Wood, 0f, 0f, 0f);
        // Lies on the 1.0 high counter and ends at 1.08, the height at which the monitor foot, the
        // pot and the money start.
        Shapes.Block(model, "Top", new Vector3(3.2f, 0.08f, 0.85f), Palette.Cream, 0f, 1.0f, 0.05f);
        Shapes.Block(model, "Band", new Vector3(3.02f, 0.18f, 0.02f), Palette.Turquoise, 0f, 0.55f, 0.36f, rounded: false, emissive: 0.2f);
        Shapes.Block(model, "WingL", new Vector3(0.7f, 1.0f, 1.1f), Palette.Wood, -1.85f, 0f, -0.2f);
        Shapes.Block(model, "WingTopL", new Vector3(0.8f, 0.08f, 1.2f), Palette.Cream, -1.85f, 1.0f, -0.2f);
        Shapes.Block(model, "Monitor", new Vector3(0.5f, 0.34f, 0.05f), Palette.Black, 0.7f, 1.2f, -0.1f);
        // Its back touches the monitor's front at z -0.075, so the lit face is not buried in the
        // casing.
        Shapes.Block(model, "MonitorLit", new Vector3(0.44f, 0.28f, 0.01f), Palette.ScreenGlow, 0.7f, 1.23f, -0.07f, rounded: false, emissive: 0.6f);
        Shapes.Post(model, "MonitorFoot", 0.06f, 0.12f, Palette.MetalDark, 0.7f, 1.08f, -0.12f);
        Shapes.Part(model, "Bell", PrimitiveShape.Sphere, new Vector3(0.16f, 0.12f, 0.16f), Palette.Warm, new Vector3(-0.4f, 1.1f, 0.2f));
        Shapes.Post(model, "Pot", 0.28f, 0.26f, Palette.Terracotta, 1.3f, 1.08f, 0f);
        Shapes.Ball(model, "Leaves", 0.4f, Palette.Leaf, new Vector3(1.3f, 1.5f, 0f));
        var clerk = Shapes.Figure(model, "Receptionist", Palette.Turquoise, Palette.Hair, isStatic: true);
        clerk.localPosition = new Vector3(-0.1f, 0f, -0.75f);

        var effect = Shapes.Node(t, "MoneyEffect", new Vector3(-0.9f, 1.08f, 0.1f));
        // Steps of 0.095 for bundles 0.09 high leave a thin gap between them; the stack ends at
        // 0.28.
        for (int i = 0; i < 3; i++)
            Shapes.Block(effect, "Bills" + i, new Vector3(0.42f, 0.09f, 0.24f), Palette.Money, 0f, i * 0.095f, 0f, isStatic: false, emissive: 0.15f);
        Shapes.Part(effect, "Coin", PrimitiveShape.Cylinder, new Vector3(0.22f, 0.04f, 0.22f), Palette.Warm, new Vector3(0.32f, 0.4f, 0f), new Vector3(90f, 0f, 0f),
            isStatic: false, emissive: 0.5f);
        var sparkle = effect.gameObject.AddComponent<ParticleEmitter>();
        sparkle.style = ParticleStyle.Coin;
        sparkle.emissionRate = 1.5f;
        sparkle.burstCount = 6;
        sparkle.localOffset = new Vector3(0f, 0.3f, 0f);

        var reception = go.AddComponent<Reception>();
        reception.moneyEffect = effect.gameObject;
        // Matches isGenerate starting as false, and keeps the money hidden even before
        // Reception.OnStart has run.
        effect.gameObject.SetActive(false);
        return go;
    }
}
