using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>The drinks a drink table serves ("DrinkOrange", "DrinkBerry", "DrinkLime"): a glass with a
/// coloured drink, a slice on the rim and a straw, standing on its origin.</summary>
public sealed class DrinkPrefabs : IPrefabSet
{
    public static readonly string[] Names = ["DrinkOrange", "DrinkBerry", "DrinkLime"];
    private static readonly Color[] s_colors = [Palette.Orange, Palette.Berry, Palette.Lime];

    public IEnumerable<PrefabBuilder> Builders()
    {
        for (int i = 0; i < Names.Length; i++)
        {
            var color = s_colors[i];
            var name = Names[i];
            yield return PrefabBuilder.Of(name, (_, parent) => Build(name, color, parent));
        }
    }

    public static GameObject Build(string name, Color color, Transform? parent)
    {
        var go = new GameObject(name, parent);
        var t = go.transform;
        Shapes.Post(t, "Drink", 0.13f, 0.16f, color, 0f, 0f, 0f, isStatic: false, emissive: 0.1f);
        Shapes.Post(t, "Glass", 0.15f, 0.22f, Palette.Glass, 0f, 0f, 0f, isStatic: false);
        Shapes.Part(t, "Straw", PrimitiveShape.Cylinder, new Vector3(0.025f, 0.3f, 0.025f), Palette.Neon, new Vector3(0.03f, 0.22f, 0f),
            new Vector3(0f, 0f, -12f), isStatic: false);
        Shapes.Part(t, "Slice", PrimitiveShape.Cylinder, new Vector3(0.1f, 0.02f, 0.1f), Palette.Warm, new Vector3(-0.07f, 0.21f, 0f),
            new Vector3(0f, 0f, 70f), isStatic: false);
        return go;
    }
}
