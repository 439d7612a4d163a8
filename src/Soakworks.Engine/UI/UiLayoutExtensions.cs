using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>Short placement calls for UI written in code: <c>UiBuilder.Button(...).Place(UiAnchor.Top, new(0, -120), new(400, 140))</c>.</summary>
public static class UiLayoutExtensions
{
    public static RectTransform Rect(this Component c) =>
        c as RectTransform ?? c.gameObject.GetComponent<RectTransform>() ?? c.gameObject.AddComponent<RectTransform>();

    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Anchor (and pivot, unless given) at <paramref name="anchor"/>, the pivot <paramref name="position"/>
    /// away from it, this size.</summary>
    public static T Place<T>(this T c, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : Component
    {
        var rt = c.Rect();
        rt.AnchorAt(anchor, pivot);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return c;
    }

    /// <summary>Fills the parent, inset by the margins.</summary>
    public static T Stretch<T>(this T c, float left = 0, float right = 0, float top = 0, float bottom = 0) where T : Component
    {
        c.Rect().Stretch(left, right, top, bottom);
        return c;
    }

    public static T Size<T>(this T c, float width, float height) where T : Component
    {
        c.Rect().SetSize(width, height);
        return c;
    }

    public static T Position<T>(this T c, float x, float y) where T : Component
    {
        c.Rect().anchoredPosition = new Vector2(x, y);
        return c;
    }

    /// <summary>Gives the object a fixed height (or width) in a layout group.</summary>
    public static T LayoutSize<T>(this T c, float width = -1, float height = -1) where T : Component
    {
        var le = c.gameObject.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        le.preferredHeight = height;
        return c;
    }
}
