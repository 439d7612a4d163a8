using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

/// <summary>
/// Builds UI in code with the house look. Every call makes a named child object under <c>parent</c> with a
/// <see cref="RectTransform"/> and returns its main component; place it with
/// <see cref="UiLayoutExtensions.Place"/> or <see cref="UiLayoutExtensions.Stretch"/>. Child names follow the
/// common convention ("Text", "Background", "Fill Area/Fill", "Handle Slide Area/Handle", "Viewport/Content").
/// </summary>
public static class UiBuilder
{
    /// <summary>A screen canvas over the whole view (higher sort order is on top).</summary>
    public static Canvas ScreenCanvas(string name = "Canvas", int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        _ = c.rectTransform;
        return c;
    }

    /// <summary>A canvas that follows a 3D object (a label over a head, a bar over a customer), facing the viewer.
    /// <paramref name="size"/> is in reference units; <paramref name="worldUnitsPerUnit"/> sets its world size.</summary>
    public static Canvas WorldCanvas(Transform anchor, Vector3 localOffset, Vector2 size, string name = "Canvas", float worldUnitsPerUnit = 0.01f)
    {
        var go = new GameObject(name, anchor);
        go.transform.localPosition = localOffset;
        var c = go.AddComponent<Canvas>();
        c.renderMode = CanvasRenderMode.WorldSpace;
        c.worldUnitsPerUnit = worldUnitsPerUnit;
        c.rectTransform.sizeDelta = size;
        c.rectTransform.anchoredPosition = new Vector2(localOffset.X, localOffset.Y);
        return c;
    }

    /// <summary>An empty rectangle filling its parent (a container to place things in).</summary>
    public static RectTransform Node(Transform parent, string name = "Node")
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>A node filling its parent that scales what is placed under it down (keeping its aspect) until it
    /// fits inside, <paramref name="margin"/> from every edge (<see cref="ScaleToFit"/>): the holder of a panel.
    /// It shrinks towards its <paramref name="pivot"/> (the centre unless given: the bottom for a bottom bar).</summary>
    public static RectTransform FitNode(Transform parent, string name = "Fit", float margin = 40f, Vector2? pivot = null)
    {
        var rt = Node(parent, name);
        if (pivot is { } p) rt.pivot = p;
        rt.gameObject.AddComponent<ScaleToFit>().margin = margin;
        return rt;
    }

    /// <summary>A rounded, outlined card filling its parent, with a soft drop shadow.</summary>
    public static Image Panel(Transform parent, string name = "Panel", Color? color = null, float radius = UiTheme.PanelRadius)
    {
        var img = Image(parent, name, color ?? UiTheme.PanelFill, radius: radius);
        img.Stretch();
        img.outlineColor = UiTheme.PanelOutline;
        img.outlineWidth = 6f;
        img.shadowColor = UiTheme.Shadow;
        img.shadowOffset = new Vector2(0, -14);
        return img;
    }

    /// <summary>A full-view dimming backdrop that swallows presses (behind a panel).</summary>
    public static Image Dimmer(Transform parent, string name = "PanelBG")
    {
        var img = Image(parent, name, UiTheme.Dim);
        img.Stretch();
        return img;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2? size = null, UiIcon icon = UiIcon.None, float radius = 0f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().sizeDelta = size ?? new Vector2(100);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.icon = icon;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>A procedural icon that does not take presses.</summary>
    public static Image Icon(Transform parent, UiIcon icon, Vector2 size, Color? color = null, string name = "Icon")
    {
        var img = Image(parent, name, Color.clear, size, icon);
        img.iconColor = color ?? Color.white;
        img.iconScale = 1f;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A text filling its parent: white with a dark outline by default.</summary>
    public static Text Text(Transform parent, string text, float size = 44f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Text")
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? UiTheme.TextLight;
        t.alignment = alignment;
        if (color == null || color == UiTheme.TextLight)
        {
            t.outlineColor = UiTheme.TextOutline;
            t.outlineWidth = UiTheme.TextOutlineWidth;
        }
        return t;
    }

    /// <summary>A rounded, glossy button with a label; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(Transform parent, string label, Action? onClick, Vector2? size = null, Color? color = null, string name = "Button", float textSize = 46f)
    {
        var btn = ButtonBase(parent, name, size ?? new Vector2(360, 130), color ?? UiTheme.Green, onClick);
        var text = Text(btn.transform, label, textSize);
        text.Stretch(16, 16, 6, 14);
        text.bestFit = true;
        text.minSize = 18f;
        text.maxSize = textSize;
        return btn;
    }

    /// <summary>A round or square button showing an icon (close X, settings cog).</summary>
    public static Button IconButton(Transform parent, UiIcon icon, Action? onClick, Vector2? size = null, Color? color = null, string name = "Button", bool round = true)
    {
        var sz = size ?? new Vector2(120);
        var btn = ButtonBase(parent, name, sz, color ?? UiTheme.Blue, onClick);
        var img = btn.gameObject.GetComponent<Image>()!;
        img.cornerRadius = round ? MathF.Min(sz.X, sz.Y) : UiTheme.ButtonRadius;
        var ic = Icon(btn.transform, icon, sz * 0.62f);
        ic.Place(UiAnchor.Center, new Vector2(0, 3), sz * 0.62f);
        return btn;
    }

    private static Button ButtonBase(Transform parent, string name, Vector2 size, Color color, Action? onClick)
    {
        var img = Image(parent, name, color, size, radius: UiTheme.ButtonRadius);
        img.gradientTo = UiTheme.Darker(color);
        img.outlineColor = new Color(1, 1, 1, 0.55f);
        img.outlineWidth = 4f;
        img.shadowColor = new Color(0, 0, 0, 0.28f);
        img.shadowOffset = new Vector2(0, -10);
        var btn = img.gameObject.AddComponent<Button>();
        if (onClick != null) btn.onClick.AddListener(onClick);
        return btn;
    }

    /// <summary>A bar that shows progress (not interactable, takes no presses); set its <c>value</c> 0–1
    /// (or change <c>maxValue</c>).</summary>
    public static Slider ProgressBar(Transform parent, Vector2 size, Color? fill = null, Color? back = null, string name = "Slider")
    {
        var bg = Image(parent, name, back ?? UiTheme.BarBack, size, radius: size.Y * 0.5f);
        bg.raycastTarget = false;
        bg.outlineColor = new Color(1, 1, 1, 0.85f);
        bg.outlineWidth = MathF.Max(2f, size.Y * 0.1f);
        var slider = bg.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.targetGraphic = null;
        float inset = MathF.Max(3f, size.Y * 0.16f);
        var area = Node(bg.transform, "Fill Area");
        area.Stretch(inset, inset, inset, inset);
        var f = Image(area.transform, "Fill", fill ?? UiTheme.BarFill, radius: size.Y * 0.5f);
        f.gradientTo = UiTheme.Darker(fill ?? UiTheme.BarFill);
        f.raycastTarget = false;
        f.Stretch();
        slider.fillRect = f.rectTransform;
        slider.value = 0;
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A slider the player drags (with a round handle); vertical ones run bottom to top.</summary>
    public static Slider Slider(Transform parent, Vector2 size, Action<float>? onChanged = null, bool vertical = false, string name = "Slider")
    {
        var root = new GameObject(name, parent);
        root.AddComponent<RectTransform>().sizeDelta = size;
        var slider = root.AddComponent<Slider>();
        slider.direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
        float thick = vertical ? size.X : size.Y;
        var bg = Image(root.transform, "Background", UiTheme.BarBack, radius: thick * 0.25f);
        bg.Stretch(vertical ? thick * 0.3f : 0, vertical ? thick * 0.3f : 0, vertical ? 0 : thick * 0.3f, vertical ? 0 : thick * 0.3f);
        var area = Node(root.transform, "Fill Area");
        area.Stretch(vertical ? thick * 0.3f : 0, vertical ? thick * 0.3f : 0, vertical ? 0 : thick * 0.3f, vertical ? 0 : thick * 0.3f);
        var fill = Image(area.transform, "Fill", UiTheme.Blue, radius: thick * 0.25f);
        fill.raycastTarget = false;
        fill.Stretch();
        slider.fillRect = fill.rectTransform;
        var handleArea = Node(root.transform, "Handle Slide Area");
        handleArea.Stretch(vertical ? 0 : thick * 0.5f, vertical ? 0 : thick * 0.5f, vertical ? thick * 0.5f : 0, vertical ? thick * 0.5f : 0);
        var handle = Image(handleArea.transform, "Handle", Color.white, new Vector2(thick), radius: thick);
        handle.outlineColor = UiTheme.BlueDark;
        handle.outlineWidth = 4f;
        handle.shadowColor = UiTheme.Shadow;
        handle.shadowOffset = new Vector2(0, -4);
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        if (onChanged != null) slider.onValueChanged.AddListener(onChanged);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A pill switch with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string label, bool isOn, Action<bool>? onChanged = null, Vector2? size = null, string name = "Toggle")
    {
        var sz = size ?? new Vector2(420, 90);
        var root = new GameObject(name, parent);
        root.AddComponent<RectTransform>().sizeDelta = sz;
        var toggle = root.AddComponent<Toggle>();
        var box = Image(root.transform, "Background", Color.white, new Vector2(sz.Y), radius: 18f);
        box.outlineColor = UiTheme.PanelOutline;
        box.outlineWidth = 5f;
        box.Place(UiAnchor.Left, Vector2.Zero, new Vector2(sz.Y));
        var check = Icon(box.transform, UiIcon.Check, new Vector2(sz.Y * 0.8f), UiTheme.GreenDark, "Checkmark");
        check.Place(UiAnchor.Center, Vector2.Zero, new Vector2(sz.Y * 0.8f));
        var text = Text(root.transform, label, sz.Y * 0.5f, UiTheme.TextDark, TextAnchor.MiddleLeft, "Label");
        text.Stretch(sz.Y + 20, 0, 0, 0);
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) toggle.onValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>
    /// A scroll view filling its parent: a clipped "Viewport" and a "Content" that stacks its children with a
    /// layout group and grows to fit them. Add rows under <c>scroll.content</c>.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, bool vertical = true, float spacing = 20f, RectOffset? padding = null, string name = "Scroll View")
    {
        var root = new GameObject(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        var hitArea = root.AddComponent<Image>();
        hitArea.color = Color.clear;
        var scroll = root.AddComponent<ScrollRect>();
        scroll.vertical = vertical;
        scroll.horizontal = !vertical;
        var viewport = Node(root.transform, "Viewport");
        var vpImage = viewport.gameObject.AddComponent<Image>();
        vpImage.color = Color.clear;
        viewport.gameObject.AddComponent<Mask>();
        var content = new GameObject("Content", viewport.transform).AddComponent<RectTransform>();
        LayoutGroup group;
        if (vertical)
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = Vector2.Zero;
            group = content.gameObject.AddComponent<VerticalLayoutGroup>();
            group.childAlignment = TextAnchor.UpperCenter;
        }
        else
        {
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = Vector2.Zero;
            group = content.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.childAlignment = TextAnchor.MiddleLeft;
        }
        content.anchoredPosition = Vector2.Zero;
        group.spacing = spacing;
        group.padding = padding ?? RectOffset.All(20);
        group.fitToContent = true;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>A vertical stack filling its parent; add children under it.</summary>
    public static VerticalLayoutGroup VerticalList(Transform parent, float spacing = 16f, RectOffset? padding = null, string name = "List")
    {
        var rt = Node(parent, name);
        var g = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = spacing;
        g.padding = padding ?? default;
        g.childAlignment = TextAnchor.UpperCenter;
        return g;
    }

    /// <summary>A text over a 3D object (a price over a ring, a name over a head), facing the viewer.</summary>
    public static Text WorldLabel(Transform anchor, string text, Vector3 localOffset, float size = 60f, Color? color = null, string name = "Canvas")
    {
        var canvas = WorldCanvas(anchor, localOffset, new Vector2(600, size * 1.6f), name);
        var t = Text(canvas.transform, text, size, color, TextAnchor.MiddleCenter);
        t.wrap = false;
        return t;
    }

    /// <summary>A progress bar over a 3D object (a customer's use time).</summary>
    public static Slider WorldProgressBar(Transform anchor, Vector3 localOffset, Vector2? size = null, Color? fill = null, string name = "Canvas")
    {
        var sz = size ?? new Vector2(180, 34);
        var canvas = WorldCanvas(anchor, localOffset, sz, name);
        var bar = ProgressBar(canvas.transform, sz, fill);
        bar.Stretch();
        return bar;
    }
}
