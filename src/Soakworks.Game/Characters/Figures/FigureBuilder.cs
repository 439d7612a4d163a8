/*
 * Builds the figure as a tree of empty joint objects with coloured shapes drawn on them. The torso
 * and both thighs hang from the hips, the head and arms from the torso, and the shins from the
 * thighs, so turning one joint carries everything below it. Each joint must exist before its
 * children, which fixes the order of the build. The joints that move are stored on the rig as they
 * are made, and the attachment points go back to the caller in Parts.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Game.Characters.Figures;

/// <summary>
/// Builds a friendly low-poly figure from primitive shapes: body, head with eyes and hair, arms with hands,
/// legs with shoes, each limb on a joint that <see cref="FigureRig"/> turns. The feet stand at the parent's
/// origin and the figure faces +Z. Named parts other code looks up: "Hips/Torso/Head/AccessoryPoint" (hats and
/// glasses), "Hips/Torso/ShoulderR/HandR" (handheld objects), "Hips/Torso/HandPointParent" (carried supplies).
/// </summary>
public static class FigureBuilder
{
    public const string AccessoryPointName = "AccessoryPoint";
    public const string HandRName = "HandR";
    public const string HandPointParentName = "HandPointParent";

    /// <summary>
    /// Live references into the built figure; the required members make the compiler reject a
    /// result that leaves one out.
    /// </summary>
    public sealed class Parts
    {
        public required GameObject model;
        public required FigureRig rig;
        public required Transform accessoryPoint;
        public required Transform handR;
        public required Transform handPointParent;
        public required Transform torso;
    }

    /// <summary>Builds the figure as the child "Model" of <paramref name="parent"/>; its rig reads <paramref name="parameters"/>.</summary>
    public static Parts Build(Transform parent, FigureLook look, AnimatorParameters? parameters)
    {
        var model = new GameObject("Model", parent);
        // Scaling the model root resizes all joints and offsets together about the feet: at 1.04
        // the hips stand at 0.56 × 1.04 ≈ 0.58. Components on the parent, such as a customer's
        // capsule, keep their size.
        model.transform.localScale = new Vector3(look.scale);
        var rig = model.AddComponent<FigureRig>();
        // May be null; the rig then searches its parents for the parameters when it starts.
        rig.parameters = parameters;
        rig.body = model.transform;

        // Uses the rig's own hip height because the rig rewrites this position from the same field
        // whenever it poses the figure; a different number here would make the hips jump.
        var hips = Joint("Hips", model.transform, new Vector3(0f, rig.hipHeight, 0f));
        rig.hips = hips;
        var pelvis = Part(hips, PrimitiveShape.RoundedBox, new Vector3(0.36f, 0.16f, 0.24f), look.bottom, new Vector3(0f, 0.02f, 0f));
        pelvis.cornerRadius = 0.06f;

        // The rig only rotates the torso, so this offset lasts: the joint rests at 0.56 + 0.05 =
        // 0.61 above the feet before scaling.
        var torso = Joint("Torso", hips, new Vector3(0f, 0.05f, 0f));
        rig.torso = torso;
        var chest = Part(torso, PrimitiveShape.RoundedBox, new Vector3(0.42f, 0.48f, 0.28f), look.top, new Vector3(0f, 0.26f, 0f));
        chest.cornerRadius = 0.11f;
        if (look.feminine)
        {
            // Drawn on the hips, not the thighs, so the skirt stays still while the legs swing.
            var skirt = Part(hips, PrimitiveShape.Cone, new Vector3(0.56f, 0.42f, 0.46f), look.bottom, new Vector3(0f, -0.12f, 0f));
            skirt.segments = 10;
        }
        // A null badge adds no shape. The depth of 0.145 lies just beyond half of the chest's
        // 0.28, which keeps the badge visible on the front.
        if (look.badge is { } badge)
            Part(torso, PrimitiveShape.Box, new Vector3(0.1f, 0.06f, 0.02f), badge, new Vector3(0.1f, 0.36f, 0.145f));

        var headJoint = Joint("Head", torso, new Vector3(0f, 0.54f, 0f));
        rig.head = headJoint;
        Part(headJoint, PrimitiveShape.Cylinder, new Vector3(0.13f, 0.08f, 0.13f), look.skin, new Vector3(0f, 0.02f, 0f));
        var head = Part(headJoint, PrimitiveShape.Sphere, new Vector3(0.44f, 0.42f, 0.42f), look.skin, new Vector3(0f, 0.24f, 0f));
        head.segments = 12;
        var eyeColor = Color.FromHex("#2A2230");
        Part(headJoint, PrimitiveShape.Sphere, new Vector3(0.055f, 0.07f, 0.04f), eyeColor, new Vector3(-0.085f, 0.27f, 0.195f));
        Part(headJoint, PrimitiveShape.Sphere, new Vector3(0.055f, 0.07f, 0.04f), eyeColor, new Vector3(0.085f, 0.27f, 0.195f));
        Part(headJoint, PrimitiveShape.Sphere, new Vector3(0.08f, 0.035f, 0.03f), Color.FromHex("#E98C8C"), new Vector3(0f, 0.17f, 0.2f));
        // The feminine look layers three spheres: the crown, a fall of hair behind the head and a
        // bun further back. The other look has the crown alone.
        if (look.feminine)
        {
            Part(headJoint, PrimitiveShape.Sphere, new Vector3(0.48f, 0.36f, 0.46f), look.hair, new Vector3(0f, 0.36f, -0.03f)).segments = 12;
            Part(headJoint, PrimitiveShape.Sphere, new Vector3(0.46f, 0.4f, 0.2f), look.hair, new Vector3(0f, 0.2f, -0.14f)).segments = 10;
            Part(headJoint, PrimitiveShape.Sphere, new Vector3(0.2f, 0.2f, 0.2f), look.hair, new Vector3(0f, 0.44f, -0.2f)).segments = 8;
        }
        else
        {
            Part(headJoint, PrimitiveShape.Sphere, new Vector3(0.46f, 0.28f, 0.45f), look.hair, new Vector3(0f, 0.38f, -0.02f)).segments = 12;
        }
        // Added on top of either hairstyle; the second shape is the peak, pushed towards +Z where
        // the face is.
        if (look.cap is { } cap)
        {
            Part(headJoint, PrimitiveShape.Cylinder, new Vector3(0.47f, 0.12f, 0.47f), cap, new Vector3(0f, 0.45f, 0f)).segments = 12;
            Part(headJoint, PrimitiveShape.Box, new Vector3(0.3f, 0.025f, 0.2f), cap, new Vector3(0f, 0.4f, 0.27f));
        }
        // Placed at the centre of the head sphere and parented to the head joint, so an accessory
        // nods with the head.
        var accessoryPoint = Joint(AccessoryPointName, headJoint, new Vector3(0f, 0.24f, 0f));

        // Side is -1 for left and 1 for right. The left hand is discarded because Parts exposes
        // only the right one.
        rig.armL = Arm("ShoulderL", torso, -1f, look, out _);
        rig.armR = Arm("ShoulderR", torso, 1f, look, out var handR);

        // The shins are written straight into the rig through out arguments, which works only
        // while they are fields, not properties.
        rig.thighL = Leg("ThighL", hips, -1f, look, out rig.shinL);
        rig.thighR = Leg("ThighR", hips, 1f, look, out rig.shinR);

        // Hangs from the torso, not the hands, so a carried load follows the body's lean but not
        // the swing of the arms.
        var handPointParent = Joint(HandPointParentName, torso, new Vector3(0f, 0.3f, 0.38f));
        return new Parts
        {
            model = model,
            rig = rig,
            accessoryPoint = accessoryPoint,
            handR = handR,
            handPointParent = handPointParent,
            torso = torso,
        };
    }

    /// <summary>
    /// Mirrors the arm by multiplying x by side: -1 gives -0.27, 1 gives 0.27. The hand is a child
    /// of the shoulder and has no rig field of its own, so it moves only with the arm.
    /// </summary>
    private static Transform Arm(string name, Transform torso, float side, FigureLook look, out Transform hand)
    {
        var shoulder = Joint(name, torso, new Vector3(side * 0.27f, 0.44f, 0f));
        Part(shoulder, PrimitiveShape.Sphere, new Vector3(0.16f, 0.16f, 0.16f), look.top, Vector3.Zero);
        Part(shoulder, PrimitiveShape.Capsule, new Vector3(0.12f, 0.42f, 0.12f), look.skin, new Vector3(0f, -0.2f, 0f));
        hand = Joint(side > 0 ? HandRName : "HandL", shoulder, new Vector3(0f, -0.44f, 0.02f));
        Part(hand, PrimitiveShape.Sphere, new Vector3(0.13f, 0.13f, 0.13f), look.skin, Vector3.Zero);
        return shoulder;
    }

    /// <summary>
    /// The knee sits 0.28 below the hip and the shoe's centre 0.245 below that, so it rests 0.56 -
    /// 0.28 - 0.245 = 0.035 above the ground. Changing a leg length means adjusting the rig's hip
    /// height too.
    /// </summary>
    private static Transform Leg(string name, Transform hips, float side, FigureLook look, out Transform? shin)
    {
        var thigh = Joint(name, hips, new Vector3(side * 0.1f, 0f, 0f));
        Part(thigh, PrimitiveShape.Capsule, new Vector3(0.15f, 0.32f, 0.15f), look.bottom, new Vector3(0f, -0.14f, 0f));
        var knee = Joint(side > 0 ? "ShinR" : "ShinL", thigh, new Vector3(0f, -0.28f, 0f));
        Part(knee, PrimitiveShape.Capsule, new Vector3(0.13f, 0.28f, 0.13f), look.feminine ? look.skin : look.bottom, new Vector3(0f, -0.12f, 0f));
        var shoe = Part(knee, PrimitiveShape.RoundedBox, new Vector3(0.15f, 0.09f, 0.24f), look.shoes, new Vector3(0f, -0.245f, 0.04f));
        shoe.cornerRadius = 0.04f;
        shin = knee;
        return thigh;
    }

    private static Transform Joint(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        // Relative to the parent joint, not to the figure's feet.
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>A shape drawn on the joint, offset in its space (a joint holds several).</summary>
    public static MeshRenderer Part(Transform joint, PrimitiveShape shape, Vector3 size, Color color, Vector3 offset)
    {
        // The shape goes on the joint's own object, so it swings about the joint's origin: an arm
        // drawn 0.2 below the shoulder pivots at the shoulder. The renderer is returned so that
        // callers can set its corner radius or segments.
        var r = joint.gameObject.AddComponent<MeshRenderer>();
        r.Set(shape, size, color, offset);
        r.flatShading = true;
        r.castShadow = false;
        return r;
    }
}
