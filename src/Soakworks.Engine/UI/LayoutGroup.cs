using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>
/// Stacks the active children one after another (top to bottom, or left to right) with padding and spacing,
/// every UI pass. Children are anchored at the top-left corner and placed by the group; they keep their size
/// unless the group controls it. With <see cref="useChildScale"/> a child's scale counts in its size, so a child
/// that grows in by a tween pushes the others smoothly.
/// </summary>
public abstract class LayoutGroup : Component
{
    private static readonly Vector2 s_topLeft = new(0, 1);

    private RectOffset _padding;

    public RectOffset padding
    {
        get => _padding;
        set { _padding = value; MarkLayoutDirty(); }
    }
    private float _spacing;

    public float spacing
    {
        get => _spacing;
        set { if (_spacing != value) { _spacing = value; MarkLayoutDirty(); } }
    }
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment != value) { _childAlignment = value; MarkLayoutDirty(); } }
    }

    private bool _childControlWidth;

    /// <summary>The group sets the children's size across the stacking direction (to the content width of a
    /// vertical group) or along it (to their preferred size).</summary>
    public bool childControlWidth
    {
        get => _childControlWidth;
        set { if (_childControlWidth != value) { _childControlWidth = value; MarkLayoutDirty(); } }
    }
    private bool _childControlHeight;

    public bool childControlHeight
    {
        get => _childControlHeight;
        set { if (_childControlHeight != value) { _childControlHeight = value; MarkLayoutDirty(); } }
    }

    private bool _childForceExpandWidth = true;

    /// <summary>With control of that axis, children fill the group's content (across) or share it (along).</summary>
    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set { if (_childForceExpandWidth != value) { _childForceExpandWidth = value; MarkLayoutDirty(); } }
    }
    private bool _childForceExpandHeight;

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set { if (_childForceExpandHeight != value) { _childForceExpandHeight = value; MarkLayoutDirty(); } }
    }

    private bool _useChildScale;

    public bool useChildScale
    {
        get => _useChildScale;
        set { if (_useChildScale != value) { _useChildScale = value; MarkLayoutDirty(); } }
    }

    private bool _fitToContent;

    /// <summary>The group resizes itself along the stacking direction to fit its children (a scroll view's content).</summary>
    public bool fitToContent
    {
        get => _fitToContent;
        set { if (_fitToContent != value) { _fitToContent = value; MarkLayoutDirty(); } }
    }

    /// <summary>Total size of the children along the stacking direction with padding and spacing, as of the last layout.</summary>
    public float contentLength { get; private set; }

    protected abstract bool verticalStack { get; }

    /// <summary>Lays the children out now (the UI pass also does so each frame).</summary>
    public void SetLayout()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        Arrange(rt, rt.ParentRect());
    }

    /// <summary>Arranges the children inside <paramref name="self"/>; returns this rectangle after fitting.</summary>
    internal Rect Arrange(RectTransform self, Rect parentRect)
    {
        var t = transform;
        bool v = verticalStack;
        var r = self.RectWithin(parentRect);

        // Pass 1: the length along the stack.
        float along = 0;
        int n = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            if (!Participates(t.GetChild(i), out var crt, out var le)) continue;
            var size = ChildSize(crt, le, r, v, out _);
            along += v ? size.Y : size.X;
            n++;
        }
        float padAlong = v ? padding.vertical : padding.horizontal;
        float total = padAlong + along + spacing * MathF.Max(0, n - 1);
        contentLength = total;

        if (fitToContent)
        {
            var sd = self.sizeDelta;
            float span = v ? parentRect.height * (self.anchorMax.Y - self.anchorMin.Y) : parentRect.width * (self.anchorMax.X - self.anchorMin.X);
            if (v) sd.Y = total - span;
            else sd.X = total - span;
            self.sizeDelta = sd;
            r = self.RectWithin(parentRect);
        }

        float contentAcross = v ? r.width - padding.horizontal : r.height - padding.vertical;
        float contentAlong = v ? r.height - padding.vertical : r.width - padding.horizontal;
        float free = contentAlong - (total - padAlong);
        float extraEach = 0;
        bool expandAlong = v ? childControlHeight && childForceExpandHeight : childControlWidth && childForceExpandWidth;
        if (expandAlong && n > 0 && free > 0)
        {
            extraEach = free / n;
            free = 0;
        }
        float alignAlong = v ? 1f - childAlignment.Vertical() : childAlignment.Horizontal();
        float alignAcross = v ? childAlignment.Horizontal() : 1f - childAlignment.Vertical();
        float cursor = MathF.Max(0, free) * alignAlong;

        // Pass 2: place each child; positions are measured from the group's top-left corner (x right, y down).
        for (int i = 0; i < t.childCount; i++)
        {
            var ct = t.GetChild(i);
            if (!Participates(ct, out var crt, out var le)) continue;
            var size = ChildSize(crt, le, r, v, out var scale);
            if (v) size.Y += extraEach;
            else size.X += extraEach;
            float across = v ? size.X : size.Y;
            float acrossPos = (contentAcross - across) * alignAcross;
            if (crt.anchorMin != s_topLeft || crt.anchorMax != s_topLeft)
            {
                // Anchored at a point from now on: keep the size it had.
                var had = crt.RectWithin(r).size;
                crt.anchorMin = s_topLeft;
                crt.anchorMax = s_topLeft;
                crt.sizeDelta = had;
            }
            bool controlAcross = v ? childControlWidth : childControlHeight;
            bool controlAlong = v ? childControlHeight : childControlWidth;
            if (controlAcross || controlAlong)
                crt.sizeDelta = new Vector2(scale.X == 0 ? 0 : size.X / scale.X, scale.Y == 0 ? 0 : size.Y / scale.Y);
            float left = v ? padding.left + acrossPos : padding.left + cursor;
            float top = v ? padding.top + cursor : padding.top + acrossPos;
            var pivot = crt.pivot;
            var anchored = new Vector2(left + size.X * pivot.X, -(top + size.Y * (1 - pivot.Y)));
            if (crt.anchoredPosition != anchored) crt.anchoredPosition = anchored;
            cursor += (v ? size.Y : size.X) + spacing;
        }
        return r;
    }

    private static bool Participates(Transform child, out RectTransform rt, out LayoutElement? le)
    {
        rt = null!;
        le = null;
        var go = child.gameObject;
        if (!go.activeSelf || go.destroyed) return false;
        var r = go.GetComponent<RectTransform>();
        if (r == null) return false;
        le = go.GetComponent<LayoutElement>();
        if (le != null && le.enabled && le.ignoreLayout) return false;
        rt = r;
        return true;
    }

    /// <summary>The child's laid-out size (scaled when the group uses child scale).</summary>
    private Vector2 ChildSize(RectTransform crt, LayoutElement? le, Rect groupRect, bool v, out Vector2 scale)
    {
        var s = crt.transform.localScale;
        scale = useChildScale ? new Vector2(s.X, s.Y) : Vector2.One;
        var own = crt.RectWithin(groupRect).size;
        float w = own.X, h = own.Y;
        if (le != null && le.enabled)
        {
            if (le.preferredWidth >= 0) w = le.preferredWidth;
            if (le.preferredHeight >= 0) h = le.preferredHeight;
        }
        if (v && childControlWidth && childForceExpandWidth) w = groupRect.width - padding.horizontal;
        if (!v && childControlHeight && childForceExpandHeight) h = groupRect.height - padding.vertical;
        return new Vector2(w * scale.X, h * scale.Y);
    }
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool verticalStack => true;
}

/// <summary>Stacks children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool verticalStack => false;
}
