using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Services;

namespace Soakworks.Game.Progression;

/// <summary>
/// The frame the progression panels share: their own canvas (off until opened) above the main screen, a dimmer
/// that swallows presses, a card with a coloured header, its localized title and a close button. The card starts
/// closed (scale 0); the owner scales it open.
/// </summary>
public sealed class ProgressionPanel
{
    public required Canvas canvas { get; init; }
    public required GameObject panelBG { get; init; }
    public required Image card { get; init; }
    public required Button closeBtn { get; init; }

    /// <summary>Where the panel's content goes: the card below its header.</summary>
    public required RectTransform body { get; init; }

    public static ProgressionPanel Build(Transform parent, string name, string titleTerm, Vector2 size, Color header)
    {
        var canvas = UiBuilder.ScreenCanvas(name + "Canvas", sortingOrder: 20, parent: parent);
        var bg = UiBuilder.Dimmer(canvas.transform);
        var fit = UiBuilder.FitNode(canvas.transform, name + "Fit");
        var card = UiBuilder.Image(fit.transform, name + "Panel", UiTheme.PanelFill, size, radius: UiTheme.PanelRadius)
            .Place(UiAnchor.Center, new Vector2(0, 40), size);
        card.outlineColor = UiTheme.PanelOutline;
        card.outlineWidth = 6f;
        card.shadowColor = UiTheme.Shadow;
        card.shadowOffset = new Vector2(0, -14);

        var head = UiBuilder.Image(card.transform, "Header", header, new Vector2(size.X, 150), radius: UiTheme.PanelRadius)
            .Place(UiAnchor.Top, Vector2.Zero, new Vector2(size.X, 150));
        head.gradientTo = UiTheme.Darker(header);
        head.raycastTarget = false;
        var title = UiBuilder.Text(head.transform, titleTerm, 64f, name: "Title").Stretch(120, 120, 10, 16);
        title.wrap = false;
        title.bestFit = true;
        title.minSize = 30f;
        title.maxSize = 64f;
        title.gameObject.AddComponent<LocalizedText>().term = titleTerm;

        var close = UiBuilder.IconButton(card.transform, UiIcon.Close, null, new Vector2(110), UiTheme.Red, "CloseBtn")
            .Place(UiAnchor.TopRight, new Vector2(-24, -20), new Vector2(110));
        close.gameObject.AddComponent<BtnAni>();

        var body = UiBuilder.Node(card.transform, "Body");
        body.Stretch(36, 36, 180, 36);

        card.transform.localScale = Vector3.Zero;
        bg.gameObject.SetActive(false);
        canvas.gameObject.SetActive(false);
        return new ProgressionPanel { canvas = canvas, panelBG = bg.gameObject, card = card, closeBtn = close, body = body };
    }

    /// <summary>A localized label (term shown until a localizer translates it).</summary>
    public static LocalizedText Label(Transform parent, string term, float size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Text")
    {
        var t = UiBuilder.Text(parent, term, size, color, alignment, name);
        t.bestFit = true;
        t.minSize = 20f;
        t.maxSize = size;
        var l = t.gameObject.AddComponent<LocalizedText>();
        l.term = term;
        return l;
    }

    /// <summary>Shows <paramref name="term"/>'s translation on a button's label (the panel may be built closed).</summary>
    public static void Localize(Button button, string term)
    {
        var text = button.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.gameObject.AddComponent<LocalizedText>().term = term;
    }

    /// <summary>The parts every progress row has: its card, description, progress bar with its count, and the
    /// coin with the reward; the owner adds its buttons on <see cref="RowParts.card"/>.</summary>
    public static RowParts Row(Transform parent, string name, Color fill, Color outline)
    {
        var card = UiBuilder.Image(parent, name, fill, new Vector2(888, 250), radius: 34f);
        card.outlineColor = outline;
        card.outlineWidth = 5f;
        card.LayoutSize(888, 250);
        var description = Label(card.transform, "", 42f, UiTheme.TextDark, TextAnchor.MiddleLeft, "DescriptionText");
        description.Place(UiAnchor.TopLeft, new Vector2(30, -22), new Vector2(560, 90), pivot: new Vector2(0, 1));
        var slider = UiBuilder.ProgressBar(card.transform, new Vector2(440, 46), name: "Slider")
            .Place(UiAnchor.BottomLeft, new Vector2(30, 40), new Vector2(440, 46), pivot: new Vector2(0, 0));
        var process = UiBuilder.Text(slider.transform, "", 34f, name: "ProcessText").Stretch();
        var coin = UiBuilder.Icon(card.transform, UiIcon.Coin, new Vector2(64)).Place(UiAnchor.TopRight, new Vector2(-210, -30), new Vector2(64));
        coin.raycastTarget = false;
        var reward = UiBuilder.Text(card.transform, "", 44f, UiTheme.TextDark, TextAnchor.MiddleLeft, "RewardText")
            .Place(UiAnchor.TopRight, new Vector2(-40, -30), new Vector2(160, 64));
        return new RowParts(card, description, slider, process, reward);
    }

    /// <summary>A row's action button at its bottom right, translated and squeezing when pressed.</summary>
    public static Button RowButton(Image card, string term, Action onClick, Color color, string name, float textSize = 44f)
    {
        var b = UiBuilder.Button(card.transform, term, onClick, new Vector2(270, 110), color, name, textSize)
            .Place(UiAnchor.BottomRight, new Vector2(-28, 26), new Vector2(270, 110));
        Localize(b, term);
        b.gameObject.AddComponent<BtnAni>();
        return b;
    }

    /// <summary>The small red marker on a side-bar button (something to claim).</summary>
    public static GameObject Marker(Button button)
    {
        var dot = UiBuilder.Image(button.transform, "TipImg", UiTheme.Red, new Vector2(44), radius: 22f)
            .Place(UiAnchor.TopRight, new Vector2(6, 6), new Vector2(44));
        dot.outlineColor = Color.white;
        dot.outlineWidth = 5f;
        dot.raycastTarget = false;
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }
}

/// <summary>What <see cref="ProgressionPanel.Row"/> builds.</summary>
public readonly record struct RowParts(Image card, LocalizedText description, Slider slider, Text process, Text reward);
