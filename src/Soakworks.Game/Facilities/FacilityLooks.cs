using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content.Looks;

namespace Soakworks.Game.Facilities;

/// <summary>Placeholder shapes and labels of facilities, racks and areas, until each kind gets its own look.</summary>
public static class FacilityLooks
{
    public static readonly Color RingColor = new(1f, 1f, 1f, 0.85f);
    public static readonly Color NeedStuffColor = new(1f, 0.85f, 0.3f);
    public static readonly Color CrateColor = new(0.85f, 0.62f, 0.38f);
    public static readonly Color ExclamationColor = new(1f, 0.35f, 0.25f);

    /// <summary>How high a floor ring lies over the ground its owner stands on.</summary>
    public const float RingHeight = 0.06f;

    /// <summary>A box standing on the object's floor (its bottom at <paramref name="offset"/>.y).</summary>
    public static MeshRenderer Box(Transform on, Vector3 size, Color color, Vector3 offset = default, bool isStatic = false)
    {
        var r = on.gameObject.AddComponent<MeshRenderer>();
        r.Set(PrimitiveShape.RoundedBox, size, color, offset + new Vector3(0f, size.Y * 0.5f, 0f));
        r.isStatic = isStatic;
        return r;
    }

    /// <summary>A small open crate: the look of a facility waiting for supplies.</summary>
    public static void Crate(Transform on, Vector3 offset)
    {
        var crate = new GameObject("Crate", on);
        crate.transform.localPosition = offset;
        Box(crate.transform, new Vector3(0.6f, 0.35f, 0.45f), CrateColor);
    }

    /// <summary>The glowing ring on the floor; its colour is switched while the player stands in it (through its
    /// <see cref="RingLook"/>, which also gives it the high-contrast look).</summary>
    public static MeshRenderer Ring(GameObject ring, float diameter)
    {
        var r = ring.GetComponent<MeshRenderer>() ?? ring.AddComponent<MeshRenderer>();
        // Clear of the floors of the rooms, which lie 0.02 above the ground: at their height the ring flickers through them.
        r.Set(PrimitiveShape.FlatRing, new Vector3(diameter, 0.02f, diameter), RingColor, new Vector3(0f, RingHeight, 0f));
        r.thickness = 0.12f;
        r.emissive = 0.8f;
        r.castShadow = false;
        RingLook.Add(r);
        return r;
    }

    /// <summary>The red mark over a facility whose slots are full.</summary>
    public static void Exclamation(GameObject mark)
    {
        var r = mark.AddComponent<MeshRenderer>();
        r.Set(PrimitiveShape.Capsule, new Vector3(0.16f, 0.5f, 0.16f), ExclamationColor, new Vector3(0f, 0.35f, 0f));
        r.emissive = 0.6f;
        var dot = new GameObject("Dot", mark.transform);
        dot.AddComponent<MeshRenderer>().Set(PrimitiveShape.Sphere, new Vector3(0.17f, 0.17f, 0.17f), ExclamationColor);
        dot.GetComponent<MeshRenderer>()!.emissive = 0.6f;
    }

    /// <summary>Makes <paramref name="canvasObject"/> a label canvas over the 3D point <paramref name="localOffset"/>
    /// and <paramref name="textObject"/> (its child) the text in it, with a <see cref="LabelLook"/> for high contrast.</summary>
    public static Text Label(GameObject canvasObject, GameObject textObject, Vector3 localOffset, Color color, float fontSize = 64f)
    {
        canvasObject.transform.localPosition = localOffset;
        var canvas = canvasObject.GetComponent<Canvas>() ?? canvasObject.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(420f, fontSize * 1.6f);
        (textObject.GetComponent<RectTransform>() ?? textObject.AddComponent<RectTransform>()).Stretch();
        var text = textObject.GetComponent<Text>() ?? textObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = color;
        text.wrap = false;
        text.outlineColor = new Color(0f, 0f, 0f, 0.75f);
        text.outlineWidth = 3f;
        LabelLook.Add(text);
        return text;
    }
}
