/*
 * Dresses a massage facility with a bed, a paper screen, a side table and a masseur. Dress puts
 * the fixed furniture under look, builds the masseur under the facility's "MainModel" node and
 * stores its animator in waiterAni, which MassageRoom then switches as a customer starts and
 * stops. Points pairs a spot at the front with the place on the bed. Only the screen and the front
 * spots follow size; the bed, table and masseur keep fixed offsets.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Content.Animation;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A padded massage bed behind a paper screen, with the masseur standing at its far side (who
/// kneads while a customer lies there), a candle and oils on a side table.</summary>
public sealed class MassageRoomPrefab : KindPrefab<MassageRoom>
{
    /// <summary>
    /// Top of the pad, whose base 0.48 plus thickness 0.14 gives 0.62. The towel, the pillow and
    /// the lying customer all rest at this height, so it must change together with the pad.
    /// </summary>
    public const float BedHeight = 0.62f;

    public override FacilityType kind => FacilityType.MassageRoom;
    protected override Vector3 defaultSize => new(2.2f, 0.7f, 1.6f);
    protected override Vector3 cratePosition => new(1.45f, 0f, -0.3f);

    protected override void Dress(MassageRoom f, Transform look, Vector3 size, Placement placement)
    {
        const float bz = 0.15f;
        // The parity of i picks the side and i < 2 picks the back pair: leg 0 stands at (-0.85,
        // -0.13) and leg 3 at (0.85, 0.43).
        for (int i = 0; i < 4; i++)
            Shapes.Post(look, "Leg" + N(i), 0.08f, 0.42f, Palette.WoodDark, (i % 2 == 0 ? -0.85f : 0.85f), 0f, bz + (i < 2 ? -0.28f : 0.28f));
        Shapes.Block(look, "Frame", new Vector3(1.95f, 0.1f, 0.72f), Palette.Wood, 0f, 0.4f, bz);
        Shapes.Block(look, "Pad", new Vector3(1.9f, 0.14f, 0.68f), Palette.Cream, 0f, 0.48f, bz);
        Shapes.Block(look, "Towel", new Vector3(0.8f, 0.03f, 0.7f), Palette.Pink, 0.35f, BedHeight, bz);
        Shapes.Block(look, "Pillow", new Vector3(0.36f, 0.1f, 0.5f), Palette.Cream, -0.72f, BedHeight, bz);
        // The paper screen behind.
        for (int i = 0; i < 3; i++)
        {
            Shapes.Block(look, "Panel" + N(i), new Vector3(0.7f, 1.7f, 0.04f), Palette.Cream.Scaled(0.98f), -0.75f + i * 0.75f, 0f, -size.Z * 0.5f - 0.05f, rounded: false);
            Shapes.Block(look, "PanelFrame" + N(i), new Vector3(0.74f, 0.05f, 0.06f), Palette.WoodDark, -0.75f + i * 0.75f, 1.7f, -size.Z * 0.5f - 0.05f, rounded: false);
        }
        Shapes.Block(look, "SideTable", new Vector3(0.4f, 0.5f, 0.4f), Palette.WoodDark, 1.35f, 0f, -0.45f + 0.75f);
        Shapes.Post(look, "Candle", 0.1f, 0.12f, Palette.Cream, 1.28f, 0.5f, 0.3f);
        Shapes.Ball(look, "Flame", 0.06f, Palette.Warm, new Vector3(1.28f, 0.67f, 0.3f), emissive: 1f);
        Shapes.Post(look, "Oil", 0.08f, 0.2f, Palette.Lavender, 1.42f, 0.5f, 0.38f);

        var masseur = Shapes.Figure(f.transform.Find("MainModel")!, "Masseur", Palette.Uniform, Palette.Hair);
        // At z = -0.47 the masseur stands between the bed frame's far edge (-0.21) and the screen
        // (-0.85 at the default depth).
        masseur.localPosition = new Vector3(0.1f, 0f, bz - 0.62f);
        var upper = masseur.Find("Upper")!;
        var ani = masseur.gameObject.AddComponent<PropAnimator>();
        ani.motion = PropMotion.Work;
        ani.target = upper;
        ani.amount = 0.06f;
        // MassageRoom reaches the animator through a null-conditional call, so without this
        // assignment the masseur would stay idle with no error.
        f.waiterAni = ani;
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        // Only the front spot varies with i; the lying place is the same for each index because
        // there is one bed.
        float x = Spread(i, count, size.X * 0.6f);
        // Lying along the bed, head towards the pillow.
        return (Front(x, size), new Vector4(0f, BedHeight, 0.15f, 270f));
    }
}
