using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Facilities;

/// <summary>
/// A supply rack: a shelf with a solid body, its zone (a box trigger tagged "StuffRack" on the root), the
/// point items start from ("StuffPoint"), and over it the player's progress bar ("Canvas/StuffSlider") and
/// load ("Canvas/ProcessText").
/// </summary>
public sealed class StuffRackPrefab : PrefabBuilder
{
    public const string StuffRackTag = "StuffRack";

    public static readonly Color ShelfColor = new(0.62f, 0.47f, 0.35f);

    public override string name => "StuffRack";

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject("StuffRack", parent) { tag = StuffRackTag };
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // The zone lies mostly in front of the shelves (+Z), where one stands to take from them: a rack set
        // against a wall keeps its whole zone on the floor.
        zone.size = new Vector3(2.6f, 2f, 2.2f);
        zone.center = new Vector3(0f, 1f, 0.5f);

        var model = new GameObject("Model", go.transform);
        var solid = model.AddComponent<BoxCollider>();
        solid.size = new Vector3(1.4f, 1.5f, 0.6f);
        solid.center = new Vector3(0f, 0.75f, 0f);
        FacilityLooks.Box(model.transform, new Vector3(1.4f, 1.5f, 0.6f), ShelfColor, isStatic: true);
        for (int i = 0; i < 3; i++)
        {
            var box = new GameObject("Stock" + i, model.transform);
            box.transform.localPosition = new Vector3(-0.4f + i * 0.4f, 1.5f, 0f);
            FacilityLooks.Box(box.transform, new Vector3(0.3f, 0.25f, 0.3f), StuffPrefab.ItemColor, isStatic: true);
        }

        var point = new GameObject("StuffPoint", go.transform);
        point.transform.localPosition = new Vector3(0f, 1.6f, 0f);

        var canvasGo = new GameObject("Canvas", go.transform);
        var text = FacilityLooks.Label(canvasGo, new GameObject("ProcessText", canvasGo.transform), new Vector3(0f, 2.4f, 0f), Color.white, 48f);
        text.rectTransform.offsetMin = new Vector2(0f, 40f);
        var slider = UiBuilder.ProgressBar(canvasGo.transform, new Vector2(220f, 34f), name: "StuffSlider");
        slider.rectTransform.anchoredPosition = new Vector2(0f, -28f);
        BarLook.Add(slider);

        var rack = go.AddComponent<StuffRack>();
        rack.stuffPoint = point;
        rack.stuffSlider = slider;
        rack.processText = text;
        return go;
    }
}
