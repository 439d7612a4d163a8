/*
 * Builds the player's outfits in code, as a coloured figure with extra shapes hung on its joints.
 * Static initialisation wraps Build in one Prefab per entry of SkinTable.All, and Skin fetches
 * them through TemplateOf both for the player and for the shop preview. Build takes the clothing
 * colours from LookOf, has FigureBuilder make the body, then adds accessories through P and Node.
 * A new skin therefore needs its entry in SkinTable.All, its colours in LookOf and its shapes in
 * Build.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Characters.Figures;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Skins;

/// <summary>
/// The eleven outfits of the player: the attendant figure re-dressed, with hats, ears, gloves, wings and the
/// like built from primitives on the figure's joints, so they move with it. Each skin is a template whose
/// copy stands at the parent's origin facing +Z; the player wears a copy, the shop's preview shows another.
/// </summary>
public static class SkinModels
{
    private static readonly Prefab[] s_templates = BuildTemplates();

    /// <summary>
    /// Templates are stored by position in SkinTable.All but read by the enum's number, so that
    /// table has to list the skins in numeric order from 0. Negative or too large ids fail the
    /// unsigned comparison and get the first template.
    /// </summary>
    public static Prefab TemplateOf(SkinID id) => (uint)id < (uint)s_templates.Length ? s_templates[(int)id] : s_templates[0];

    private static Prefab[] BuildTemplates()
    {
        var all = SkinTable.All;
        var list = new Prefab[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            // Declared inside the loop so that each delegate captures its own id. Capturing i
            // instead would make them all see its final value, which is past the end of the table.
            var id = all[i];
            list[i] = new Prefab("Skin" + id, parent => Build(id, parent));
        }
        return list;
    }

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Skins without a case, Default among them, get the attendant's look. Only Doctor sets a badge
    /// and only Demon a skin colour; the others leave those fields as FigureLook initialises them.
    /// </summary>
    private static FigureLook LookOf(SkinID id) => id switch
    {
        SkinID.Bunny => new FigureLook { top = C("#FFFFFF"), bottom = C("#F7B5CF"), shoes = C("#F7B5CF"), hair = C("#E9DCCF") },
        SkinID.StrawHat => new FigureLook { top = C("#E8473C"), bottom = C("#3C7BD9"), shoes = C("#C58B4C"), hair = C("#1E1A18") },
        SkinID.Boxer => new FigureLook { top = C("#F2C9A0"), bottom = C("#D62E2E"), shoes = C("#FFFFFF"), hair = C("#2B211B") },
        SkinID.Cowboy => new FigureLook { top = C("#C0392B"), bottom = C("#2F5C99"), shoes = C("#6B3F1F"), hair = C("#8A5A36") },
        SkinID.Christmas => new FigureLook { top = C("#D7263D"), bottom = C("#D7263D"), shoes = C("#1E1E1E"), hair = C("#FFFFFF") },
        SkinID.Doctor => new FigureLook { top = C("#F7FBFF"), bottom = C("#5B7DA8"), shoes = C("#FFFFFF"), hair = C("#3A2A20"), badge = C("#4FC3FF") },
        SkinID.Wizard => new FigureLook { top = C("#5B3FB0"), bottom = C("#5B3FB0"), shoes = C("#3A2A6E"), hair = C("#DADADA") },
        SkinID.King => new FigureLook { top = C("#8E2DB5"), bottom = C("#F4F0E6"), shoes = C("#5A2A1A"), hair = C("#6B4A2B") },
        SkinID.Demon => new FigureLook { top = C("#3A1A22"), bottom = C("#1E1216"), shoes = C("#111111"), hair = C("#111111"), skin = C("#E57474") },
        SkinID.Angel => new FigureLook { top = C("#FFFFFF"), bottom = C("#F2EEDF"), shoes = C("#FFE9A8"), hair = C("#F2D27A") },
        _ => FigureLook.Attendant,
    };

    /// <summary>Builds skin <paramref name="id"/> as a root named after it, with the figure inside.</summary>
    public static GameObject Build(SkinID id, Transform? parent)
    {
        var root = new GameObject("Skin" + id, parent);
        // The body has to exist first, because each accessory below is parented to one of its
        // joints.
        var parts = FigureBuilder.Build(root.transform, LookOf(id), null);
        // Offsets on head and on hat are measured from different transforms, so moving a shape
        // from one to the other also means reworking its numbers.
        var head = parts.accessoryPoint.parent!;
        var hat = parts.accessoryPoint; // the head's centre
        // Looked up by exact name, so it depends on what FigureBuilder calls that joint; the !
        // only quiets the compiler. Boxer is the one skin that uses it.
        var handL = Find(parts.model.transform, "HandL")!;
        var handR = parts.handR;
        var torso = parts.torso;
        // An id without a case leaves the plain figure. The sections share one scope, so locals
        // such as cap, tip and crown need different names.
        switch (id)
        {
            case SkinID.Bunny:
                // Side mirrors the pair: at -1 the ear stands at x = -0.11 with a roll of +12
                // degrees, at +1 at x = 0.11 with -12, so the tips lean apart.
                foreach (float side in new[] { -1f, 1f })
                {
                    var ear = Node(hat, "Ear", new Vector3(side * 0.11f, 0.3f, -0.02f), new Vector3(0f, 0f, side * -12f));
                    // Both capsules hang on the tilted node and so share its lean; the pink one
                    // sits 0.035 further forward, to show in front of the white.
                    P(ear, PrimitiveShape.Capsule, new Vector3(0.13f, 0.46f, 0.08f), C("#FFFFFF"), new Vector3(0f, 0.12f, 0f));
                    P(ear, PrimitiveShape.Capsule, new Vector3(0.07f, 0.34f, 0.03f), C("#F7A1C4"), new Vector3(0f, 0.12f, 0.035f));
                }
                P(torso, PrimitiveShape.Sphere, new Vector3(0.16f), C("#FFFFFF"), new Vector3(0f, -0.02f, -0.17f));
                P(hat, PrimitiveShape.Sphere, new Vector3(0.06f, 0.04f, 0.03f), C("#F48FB1"), new Vector3(0f, -0.05f, 0.215f));
                break;
            case SkinID.StrawHat:
                P(hat, PrimitiveShape.Cylinder, new Vector3(0.86f, 0.03f, 0.86f), C("#E8C873"), new Vector3(0f, 0.17f, 0f));
                P(hat, PrimitiveShape.Cylinder, new Vector3(0.44f, 0.2f, 0.44f), C("#EBCF7E"), new Vector3(0f, 0.26f, 0f));
                // The band is 0.45 wide against the crown's 0.44, just enough to show around it
                // instead of vanishing inside.
                P(hat, PrimitiveShape.Cylinder, new Vector3(0.45f, 0.06f, 0.45f), C("#C62828"), new Vector3(0f, 0.2f, 0f));
                break;
            case SkinID.Boxer:
                // Both hands take the same offsets, since x is 0 and nothing needs mirroring.
                P(handL, PrimitiveShape.Sphere, new Vector3(0.26f, 0.26f, 0.3f), C("#D62E2E"), new Vector3(0f, -0.02f, 0.03f));
                P(handR, PrimitiveShape.Sphere, new Vector3(0.26f, 0.26f, 0.3f), C("#D62E2E"), new Vector3(0f, -0.02f, 0.03f));
                P(handL, PrimitiveShape.Cylinder, new Vector3(0.17f, 0.08f, 0.17f), C("#FFFFFF"), new Vector3(0f, 0.12f, 0f));
                P(handR, PrimitiveShape.Cylinder, new Vector3(0.17f, 0.08f, 0.17f), C("#FFFFFF"), new Vector3(0f, 0.12f, 0f));
                P(hat, PrimitiveShape.Torus, new Vector3(0.46f, 0.06f, 0.44f), C("#D62E2E"), new Vector3(0f, 0.07f, 0f));
                P(torso, PrimitiveShape.Box, new Vector3(0.44f, 0.07f, 0.3f), C("#FFD24D"), new Vector3(0f, 0.04f, 0f));
                break;
            case SkinID.Cowboy:
                P(hat, PrimitiveShape.Cylinder, new Vector3(0.78f, 0.04f, 0.62f), C("#8B5A2B"), new Vector3(0f, 0.16f, 0f));
                P(hat, PrimitiveShape.RoundedBox, new Vector3(0.38f, 0.26f, 0.34f), C("#8B5A2B"), new Vector3(0f, 0.3f, 0f));
                P(hat, PrimitiveShape.Cylinder, new Vector3(0.4f, 0.05f, 0.36f), C("#3B2415"), new Vector3(0f, 0.2f, 0f));
                // Cones point up, so the half turn about X makes the scarf hang point down; the
                // wizard's beard uses the same turn.
                P(head, PrimitiveShape.Cone, new Vector3(0.3f, 0.16f, 0.12f), C("#F2B134"), new Vector3(0f, 0.04f, 0.14f), new Vector3(180f, 0f, 0f));
                P(torso, PrimitiveShape.Box, new Vector3(0.44f, 0.06f, 0.3f), C("#5A3A1E"), new Vector3(0f, 0.02f, 0f));
                P(torso, PrimitiveShape.Box, new Vector3(0.1f, 0.07f, 0.02f), C("#FFD24D"), new Vector3(0f, 0.02f, 0.155f));
                break;
            case SkinID.Christmas:
                P(hat, PrimitiveShape.Cylinder, new Vector3(0.47f, 0.08f, 0.47f), C("#FFFFFF"), new Vector3(0f, 0.15f, 0f));
                // Cone and bobble share this node, so they tip back together by 18 degrees. The
                // cone is 0.42 high and centred at 0.2, which puts its point at 0.41, and the
                // bobble at 0.42 sits on it.
                var cap = Node(hat, "Cap", new Vector3(0f, 0.18f, 0f), new Vector3(-18f, 0f, 0f));
                P(cap, PrimitiveShape.Cone, new Vector3(0.42f, 0.42f, 0.42f), C("#D7263D"), new Vector3(0f, 0.2f, 0f));
                P(cap, PrimitiveShape.Sphere, new Vector3(0.12f), C("#FFFFFF"), new Vector3(0f, 0.42f, 0f));
                P(head, PrimitiveShape.Sphere, new Vector3(0.38f, 0.26f, 0.2f), C("#FFFFFF"), new Vector3(0f, 0.1f, 0.14f));
                P(torso, PrimitiveShape.Box, new Vector3(0.44f, 0.07f, 0.3f), C("#1E1E1E"), new Vector3(0f, 0.06f, 0f));
                P(torso, PrimitiveShape.Box, new Vector3(0.08f, 0.46f, 0.02f), C("#FFFFFF"), new Vector3(0f, 0.28f, 0.145f));
                break;
            case SkinID.Doctor:
                // The coat's skirt hangs from the hips, so it does not swing with either leg.
                var coat = P(parts.model.transform.Find("Hips")!, PrimitiveShape.Cone, new Vector3(0.62f, 0.9f, 0.5f), C("#FFFFFF"), new Vector3(0f, -0.2f, 0f));
                // P returns the renderer so that details such as segments and emissive can be set
                // afterwards; eight segments give the skirt visible facets.
                coat.segments = 8;
                P(torso, PrimitiveShape.Box, new Vector3(0.46f, 0.5f, 0.3f), C("#FFFFFF"), new Vector3(0f, 0.26f, -0.01f));
                P(torso, PrimitiveShape.Torus, new Vector3(0.3f, 0.04f, 0.3f), C("#2B2B2B"), new Vector3(0f, 0.5f, 0.02f), new Vector3(-20f, 0f, 0f));
                // A cylinder stands along Y, so the quarter turn about X makes its flat face look
                // forward, as with the head mirror below.
                P(torso, PrimitiveShape.Cylinder, new Vector3(0.08f, 0.03f, 0.08f), C("#BFC8D0"), new Vector3(0.05f, 0.32f, 0.16f), new Vector3(90f, 0f, 0f));
                P(hat, PrimitiveShape.Torus, new Vector3(0.46f, 0.04f, 0.44f), C("#BFC8D0"), new Vector3(0f, 0.08f, 0f));
                P(hat, PrimitiveShape.Cylinder, new Vector3(0.14f, 0.02f, 0.14f), C("#E6F4FF"), new Vector3(0f, 0.1f, 0.22f), new Vector3(90f, 0f, 0f));
                break;
            case SkinID.Wizard:
                P(hat, PrimitiveShape.Cylinder, new Vector3(0.74f, 0.04f, 0.74f), C("#3F2A8C"), new Vector3(0f, 0.15f, 0f));
                // The stars are placed in this tilted frame, so a change to the tilt carries them
                // along with the cone.
                var tip = Node(hat, "Tip", new Vector3(0f, 0.16f, 0f), new Vector3(-10f, 0f, 8f));
                P(tip, PrimitiveShape.Cone, new Vector3(0.44f, 0.8f, 0.44f), C("#5B3FB0"), new Vector3(0f, 0.4f, 0f));
                P(tip, PrimitiveShape.Sphere, new Vector3(0.09f), C("#FFD24D"), new Vector3(0.1f, 0.3f, 0.17f)).emissive = 0.5f;
                P(tip, PrimitiveShape.Sphere, new Vector3(0.07f), C("#FFD24D"), new Vector3(-0.07f, 0.5f, 0.1f)).emissive = 0.5f;
                P(head, PrimitiveShape.Cone, new Vector3(0.32f, 0.42f, 0.16f), C("#EDEDED"), new Vector3(0f, 0.0f, 0.15f), new Vector3(180f, 0f, 0f));
                P(parts.model.transform.Find("Hips")!, PrimitiveShape.Cone, new Vector3(0.66f, 1.0f, 0.56f), C("#5B3FB0"), new Vector3(0f, -0.3f, 0f)).segments = 10;
                // An unturned node that groups pole and orb in the right hand. The pole is 1.0
                // long and centred at 0.1, so its top is at 0.6, and the orb at 0.62 caps it.
                var staff = Node(handR, "Staff", Vector3.Zero);
                P(staff, PrimitiveShape.Cylinder, new Vector3(0.05f, 1.0f, 0.05f), C("#8B5A2B"), new Vector3(0f, 0.1f, 0.05f));
                P(staff, PrimitiveShape.Sphere, new Vector3(0.14f), C("#7FE3FF"), new Vector3(0f, 0.62f, 0.05f)).emissive = 0.6f;
                break;
            case SkinID.King:
                var crown = Node(hat, "Crown", new Vector3(0f, 0.2f, 0f));
                P(crown, PrimitiveShape.Cylinder, new Vector3(0.38f, 0.14f, 0.38f), C("#FFC531"), Vector3.Zero).emissive = 0.25f;
                for (int i = 0; i < 5; i++)
                {
                    // Five points stand 72 degrees apart on a circle of radius 0.16. Point 0 is at
                    // the front (x 0, z 0.16) above the red jewel, and point 1 is at about x
                    // 0.152, z 0.049.
                    float a = i * MathF.Tau / 5f;
                    P(crown, PrimitiveShape.Cone, new Vector3(0.09f, 0.14f, 0.09f), C("#FFC531"), new Vector3(MathF.Sin(a) * 0.16f, 0.13f, MathF.Cos(a) * 0.16f)).emissive = 0.25f;
                }
                P(crown, PrimitiveShape.Sphere, new Vector3(0.07f), C("#E53935"), new Vector3(0f, 0f, 0.19f)).emissive = 0.4f;
                // The node acts as a hinge at the shoulders: the panel hangs below it, and the 8
                // degree turn moves the lower edge back, away from the legs.
                var cape = Node(torso, "Cape", new Vector3(0f, 0.5f, -0.16f), new Vector3(8f, 0f, 0f));
                P(cape, PrimitiveShape.RoundedBox, new Vector3(0.56f, 0.9f, 0.05f), C("#C62828"), new Vector3(0f, -0.42f, 0f));
                P(torso, PrimitiveShape.Torus, new Vector3(0.44f, 0.1f, 0.36f), C("#FFFFFF"), new Vector3(0f, 0.5f, 0f));
                break;
            case SkinID.Demon:
                foreach (float side in new[] { -1f, 1f })
                    P(hat, PrimitiveShape.Cone, new Vector3(0.1f, 0.26f, 0.1f), C("#2A0F14"), new Vector3(side * 0.13f, 0.22f, 0.04f), new Vector3(0f, 0f, side * -22f));
                var tail = Node(parts.model.transform.Find("Hips")!, "Tail", new Vector3(0f, 0f, -0.14f), new Vector3(-50f, 0f, 0f));
                P(tail, PrimitiveShape.Capsule, new Vector3(0.05f, 0.5f, 0.05f), C("#2A0F14"), new Vector3(0f, -0.22f, 0f));
                P(tail, PrimitiveShape.Cone, new Vector3(0.14f, 0.14f, 0.04f), C("#B71C1C"), new Vector3(0f, -0.52f, 0f), new Vector3(180f, 0f, 0f));
                // Cones only 0.04 deep read as flat triangles; the roll of 60 degrees, mirrored by
                // side, points them outwards and slightly up.
                foreach (float side in new[] { -1f, 1f })
                    P(torso, PrimitiveShape.Cone, new Vector3(0.3f, 0.36f, 0.04f), C("#4A1520"), new Vector3(side * 0.22f, 0.4f, -0.18f), new Vector3(0f, 0f, side * -60f));
                break;
            case SkinID.Angel:
                var halo = P(hat, PrimitiveShape.Torus, new Vector3(0.34f, 0.05f, 0.34f), C("#FFD54A"), new Vector3(0f, 0.36f, 0f));
                halo.emissive = 0.8f;
                foreach (float side in new[] { -1f, 1f })
                {
                    // Position, yaw and roll all change sign with side, and so do the x offsets of
                    // the feathers inside. Leaving one out would break the mirror image.
                    var wing = Node(torso, "Wing", new Vector3(side * 0.12f, 0.36f, -0.16f), new Vector3(0f, side * -25f, side * -20f));
                    P(wing, PrimitiveShape.Sphere, new Vector3(0.5f, 0.32f, 0.06f), C("#FFFFFF"), new Vector3(side * 0.22f, 0.08f, 0f));
                    P(wing, PrimitiveShape.Sphere, new Vector3(0.36f, 0.22f, 0.05f), C("#F1F5FF"), new Vector3(side * 0.3f, -0.12f, -0.01f));
                }
                break;
        }
        return root;
    }

    /// <summary>
    /// Makes an empty child whose position and turn, in degrees, are relative to the parent, so
    /// whatever hangs on it follows the joint. Without a turn, the new object's rotation is left
    /// alone.
    /// </summary>
    private static Transform Node(Transform parent, string name, Vector3 local, Vector3 euler = default)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = local;
        if (euler != Vector3.Zero) t.localEulerAngles = euler;
        return t;
    }

    /// <summary>A part on its own child (so it can be turned apart from the joint's other shapes).</summary>
    private static MeshRenderer P(Transform joint, PrimitiveShape shape, Vector3 size, Color color, Vector3 offset, Vector3 euler = default)
    {
        // Without a turn the offset goes straight to the part and no holder is made.
        if (euler == Vector3.Zero) return FigureBuilder.Part(joint, shape, size, color, offset);
        // The holder takes both offset and turn while the shape sits at its origin, so the shape
        // turns about its own centre. The cowboy's scarf stays at (0, 0.04, 0.14); turned about
        // the joint instead, it would land at (0, -0.04, -0.14).
        var holder = Node(joint, shape.ToString(), offset, euler);
        return FigureBuilder.Part(holder, shape, size, color, Vector3.Zero);
    }

    /// <summary>
    /// Searches depth first and returns the first match, going through a child's whole subtree
    /// before its next sibling. The starting transform itself is not tested, and null means no
    /// descendant has the name.
    /// </summary>
    private static Transform? Find(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.gameObject.name == name) return c;
            var found = Find(c, name);
            if (found != null) return found;
        }
        return null;
    }
}
