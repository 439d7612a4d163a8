using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Characters.Player;

/// <summary>
/// The on-screen joystick ("Joystick"): the touch surface with its <see cref="GestureBaseController"/>, the base
/// "Gesture" (a ring, shown while a finger is down) and its knob "Core". It draws on its own canvas and, when
/// the map has a main screen, moves into the screen's joystick area (under every button) as it comes into play.
/// </summary>
public sealed class JoystickPrefab : PrefabBuilder
{
    public const string Name = "Joystick";
    public const float BaseSize = 280f;
    public const float KnobSize = 128f;

    public override string name => Name;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var canvas = UiBuilder.ScreenCanvas(Name, sortingOrder: -1, parent: parent);
        var go = canvas.gameObject;

        var ring = UiBuilder.Image(go.transform, GestureBaseController.BaseName, Color.white.WithAlpha(0.28f), new Vector2(BaseSize), radius: BaseSize * 0.5f);
        ring.outlineColor = Color.white.WithAlpha(0.85f);
        ring.outlineWidth = 8f;
        ring.raycastTarget = false;
        var group = ring.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        group.alpha = 0f;

        var knob = UiBuilder.Image(ring.transform, GestureBaseController.KnobName, Color.white.WithAlpha(0.92f), new Vector2(KnobSize), radius: KnobSize * 0.5f);
        knob.raycastTarget = false;
        knob.shadowColor = new Color(0f, 0f, 0f, 0.25f);
        knob.shadowOffset = new Vector2(0f, -6f);
        var drag = knob.gameObject.AddComponent<GestureController>();
        drag.maxRadius = BaseSize * 0.5f;

        var surface = go.AddComponent<GestureBaseController>();
        surface.gesture = group;
        surface.drag = drag;
        return go;
    }
}
