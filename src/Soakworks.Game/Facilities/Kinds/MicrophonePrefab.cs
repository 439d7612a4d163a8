/*
 * Builds a loose microphone from three parts under one new object, with the origin inside the
 * handle so that whatever holds it can align to that point.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A hand microphone: black handle, silver mesh head, held at its origin.</summary>
public sealed class MicrophonePrefab : PrefabBuilder
{
    public const string PrefabName = "Microphone";

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(PrefabName, parent);
        // The parts are non-static because the microphone moves with its holder. The handle is
        // centred at 0.1, the ring sits at 0.2 and the head at 0.25, so they overlap without a
        // gap.
        Shapes.Part(go.transform, "Handle", PrimitiveShape.Capsule, new Vector3(0.06f, 0.24f, 0.06f), Palette.Black, new Vector3(0f, 0.1f, 0f), isStatic: false);
        Shapes.Ball(go.transform, "Head", 0.1f, Palette.Metal, new Vector3(0f, 0.25f, 0f), isStatic: false);
        Shapes.Part(go.transform, "Ring", PrimitiveShape.Torus, new Vector3(0.085f, 0.02f, 0.085f), Palette.Neon, new Vector3(0f, 0.2f, 0f), isStatic: false, emissive: 0.5f);
        return go;
    }
}
