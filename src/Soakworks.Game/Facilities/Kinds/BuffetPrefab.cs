using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A long table under a white cloth, laid with plates of food, a cloche, a cake and a fruit bowl.</summary>
public sealed class BuffetPrefab : KindPrefab<Buffet>
{
    public const float TableHeight = 0.85f;

    public override FacilityType kind => FacilityType.Buffet;
    protected override Vector3 defaultSize => new(3.6f, 0.9f, 1.1f);
    protected override int defaultCustomerPoints => 3;
    protected override Vector3 cratePosition => new(2.2f, 0f, 0f);

    protected override void Dress(Buffet f, Transform look, Vector3 size, Placement placement)
    {
        float w = size.X;
        Shapes.Block(look, "Cloth", new Vector3(w, TableHeight, size.Z), Palette.Cream, 0f, 0f, 0f);
        Shapes.Block(look, "Runner", new Vector3(w + 0.02f, 0.04f, 0.4f), Palette.Rose, 0f, TableHeight - 0.02f, 0f, rounded: false);
        Shapes.Block(look, "Skirt", new Vector3(w + 0.02f, 0.18f, size.Z + 0.02f), Palette.Rose, 0f, TableHeight - 0.3f, 0f, rounded: false);
        Color[] foods = [Palette.Orange, Palette.Lime, Palette.Berry, Palette.Warm];
        int plates = Math.Max(3, (int)(w / 0.8f));
        for (int i = 0; i < plates; i++)
        {
            float x = -w * 0.5f + w * (i + 0.5f) / plates;
            Shapes.Post(look, "Plate" + N(i), 0.5f, 0.03f, Palette.Stone, x, TableHeight + 0.02f, 0.05f);
            switch (i % 4)
            {
                case 0:
                    for (int k = 0; k < 3; k++)
                        Shapes.Ball(look, "Food" + N(i) + N(k), 0.16f, foods[(i + k) % foods.Length], new Vector3(x - 0.1f + k * 0.1f, TableHeight + 0.12f, 0.05f + (k % 2) * 0.06f));
                    break;
                case 1:
                    Shapes.Part(look, "Cloche" + N(i), PrimitiveShape.Sphere, new Vector3(0.42f, 0.34f, 0.42f), Palette.Metal, new Vector3(x, TableHeight + 0.05f, 0.05f));
                    Shapes.Ball(look, "Knob" + N(i), 0.06f, Palette.MetalDark, new Vector3(x, TableHeight + 0.24f, 0.05f));
                    break;
                case 2:
                    Shapes.Post(look, "Cake" + N(i), 0.34f, 0.16f, Palette.Pink, x, TableHeight + 0.05f, 0.05f);
                    Shapes.Post(look, "CakeTop" + N(i), 0.24f, 0.12f, Palette.Cream, x, TableHeight + 0.21f, 0.05f);
                    Shapes.Ball(look, "Cherry" + N(i), 0.07f, Palette.Berry, new Vector3(x, TableHeight + 0.36f, 0.05f));
                    break;
                default:
                    Shapes.Part(look, "Bowl" + N(i), PrimitiveShape.Sphere, new Vector3(0.4f, 0.2f, 0.4f), Palette.WoodLight, new Vector3(x, TableHeight + 0.06f, 0.05f));
                    Shapes.Ball(look, "Apple" + N(i), 0.13f, Palette.Berry, new Vector3(x - 0.07f, TableHeight + 0.15f, 0.05f));
                    Shapes.Ball(look, "Pear" + N(i), 0.13f, Palette.Lime, new Vector3(x + 0.07f, TableHeight + 0.15f, 0.08f));
                    break;
            }
        }
        Shapes.Post(look, "Jug", 0.16f, 0.3f, Palette.Glass, w * 0.5f - 0.2f, TableHeight, -0.35f);
    }

    protected override (Vector4, Vector4) Points(int i, int count, Vector3 size)
    {
        float x = Spread(i, count, size.X * 0.7f);
        return (Front(x, size), new Vector4(x, 0f, size.Z * 0.5f + 0.25f, 180f));
    }

    /// <summary>Stacks of clean plates at the end of the table.</summary>
    protected override void Supplied(Transform complete, Vector3 size)
    {
        for (int i = 0; i < 4; i++)
            Shapes.Post(complete, "CleanPlate" + N(i), 0.32f, 0.03f, Palette.Cream, -size.X * 0.5f + 0.25f, TableHeight + i * 0.035f, -0.3f, isStatic: false);
    }
}
