using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A tall round bar table with glasses and a bottle; the drink of the next customer stands at
/// "DrinkPoint" on the front edge of the top.</summary>
public sealed class DrinkTablePrefab : KindPrefab<DrinkTable>
{
    public const float TopHeight = 1.05f;

    public override FacilityType kind => FacilityType.DrinkTable;
    protected override Vector3 defaultSize => new(1.1f, 1.1f, 1.1f);
    protected override Vector3 cratePosition => new(0.25f, TopHeight + 0.05f, -0.2f);

    protected override void Dress(DrinkTable f, Transform look, Vector3 size, Placement placement)
    {
        Shapes.Post(look, "Foot", 0.6f, 0.05f, Palette.MetalDark, 0f, 0f, 0f);
        Shapes.Post(look, "Leg", 0.12f, TopHeight - 0.05f, Palette.Metal, 0f, 0.05f, 0f);
        Shapes.Post(look, "Top", 1.05f, 0.06f, Palette.WoodDark, 0f, TopHeight - 0.03f, 0f);
        Shapes.Part(look, "TopRim", PrimitiveShape.Torus, new Vector3(1.08f, 0.05f, 1.08f), Palette.Wood, new Vector3(0f, TopHeight, 0f));
        Shapes.Post(look, "Bottle", 0.12f, 0.32f, Palette.LeafDark, -0.28f, TopHeight + 0.03f, -0.2f);
        Shapes.Post(look, "BottleNeck", 0.05f, 0.12f, Palette.LeafDark, -0.28f, TopHeight + 0.35f, -0.2f);
        Shapes.Post(look, "Glass", 0.12f, 0.18f, Palette.Glass, -0.05f, TopHeight + 0.03f, -0.32f);
        Shapes.Post(look, "Bowl", 0.24f, 0.08f, Palette.Cream, 0.28f, TopHeight + 0.03f, 0.1f);
        Shapes.Ball(look, "Nuts", 0.2f, Palette.Orange, new Vector3(0.28f, TopHeight + 0.1f, 0.1f));
        // Two bar stools at the sides.
        for (int s = -1; s <= 1; s += 2)
        {
            Shapes.Post(look, "StoolLeg" + N(s + 1), 0.08f, 0.7f, Palette.Metal, s * 0.85f, 0f, 0.1f);
            Shapes.Post(look, "StoolSeat" + N(s + 1), 0.42f, 0.08f, Palette.Rose, s * 0.85f, 0.7f, 0.1f);
        }
        // Under the model, so a locked table (model hidden) shows no drink.
        var point = Shapes.Node(f.transform.Find(Facility.MainModelPath)!, "DrinkPoint", new Vector3(0f, TopHeight + 0.03f, 0.3f));
        f.drinkPoint = point.gameObject;
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        float x = Spread(i, count, 0.7f);
        return (Front(x, size), new Vector4(x, 0f, size.Z * 0.5f + 0.1f, 180f));
    }

    /// <summary>Glasses on the table rather than towels.</summary>
    protected override void Supplied(Transform complete, Vector3 size)
    {
        for (int i = 0; i < 3; i++)
            Shapes.Post(complete, "Glass" + N(i), 0.1f, 0.16f, Palette.Glass, 0.12f + i * 0.14f, TopHeight + 0.03f, -0.25f, isStatic: false);
    }
}
