/*
 * Assembles the objects of the quest feature from one map placement. Build puts MainQuests on the
 * root, gives it the area names read from the placement, then hands it the panel parts, the rows
 * and a camera. Row makes one line of the panel and links it back to the same MainQuests. Rows and
 * camera start inactive; a row appears once its Init runs.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression.Quests;

/// <summary>
/// "MainQuests" in map files: the quest manager, its panel with three rows and the quest camera. The map names
/// the areas that count for each area quest ("bathingAreas": ["Baths"], …); facilities count by kind and gender.
/// The side bar's "MainQuestsBtn" opens the panel.
/// </summary>
public sealed class MainQuestsPrefab : PrefabBuilder
{
    public const string PrefabName = "MainQuests";

    /// <summary>
    /// Drives both the declared fields and the reading in Build, so an entry added here is offered
    /// to map files and read back under the same key.
    /// </summary>
    private static readonly (string field, QuestsType kind)[] s_areaFields =
    [
        ("bathingAreas", QuestsType.BathingArea), ("barAreas", QuestsType.BarArea), ("massageAreas", QuestsType.MassageArea),
        ("saunaAreas", QuestsType.SaunaArea), ("arcadeAreas", QuestsType.ArcadeArea), ("cinemaAreas", QuestsType.CinemaArea),
        ("buffetAreas", QuestsType.BuffetArea),
    ];

    public override string name => PrefabName;

    public override IReadOnlyList<PrefabField> fields { get; } =
        Array.ConvertAll(s_areaFields, static f => new PrefabField(f.field, FieldKind.StringList));

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var root = new GameObject(PrefabName, parent);
        var quests = root.AddComponent<MainQuests>();
        foreach (var (field, kind) in s_areaFields)
        {
            // A field with no names writes no entry, so areaNames is left untouched for that kind.
            var names = placement.GetStrings(field);
            if (names.Count > 0) quests.areaNames[kind] = names.ToArray();
        }

        var panel = ProgressionPanel.Build(root.transform, "MainQuests", "StrQuestsTitle", new Vector2(960, 960), UiTheme.Yellow);
        quests.canvas = panel.canvas;
        quests.panelBG = panel.panelBG;
        quests.questsPanel = panel.card.gameObject;
        panel.closeBtn.onClick.AddListener(quests.CloseBtnOnclick);

        var list = UiBuilder.VerticalList(panel.body.transform, spacing: 28f);
        // The loop index becomes the row's num, and the click handlers act only for 0, so the list
        // must be filled from the top down.
        for (int i = 0; i < 3; i++) quests.MainQuestsGridList.Add(Row(list.transform, i, quests));

        var cam = new GameObject("QuestsCamera", root.transform);
        var vcam = cam.AddComponent<VirtualCamera>();
        // The pitch follows from the offset: 10 and 10 sideways give 14.14, and atan(15 / 14.14)
        // is 46.7 degrees; equal x and z shares give the yaw of 45.
        vcam.fieldOfView = 40f;
        // Looks from (x + 10, y + 15, z − 10) back at the target.
        cam.transform.localRotation = EulerMath.FromEuler(46.7f, -45f, 0f);
        cam.SetActive(false);
        quests.questsCamera = cam;

        return root;
    }

    private static MainQuestsGrid Row(Transform parent, int num, MainQuests owner)
    {
        var parts = ProgressionPanel.Row(parent, "MainQuestsGrid" + num, num == 0 ? Color.Hex("#FFF1C9") : Color.Hex("#F3EADF"),
            num == 0 ? UiTheme.YellowDark : UiTheme.PanelOutline);
        var row = parts.card.gameObject.AddComponent<MainQuestsGrid>();
        row.num = num;
        row.owner = owner;
        row.descriptionText = parts.description;
        row.slider = parts.slider;
        row.processText = parts.process;
        row.rewardText = parts.reward;
        row.acquireBtn = ProgressionPanel.RowButton(parts.card, "StrQuestsClaim", row.AcquireBtnOnclick, UiTheme.Green, "AcquireBtn");
        row.goBtn = ProgressionPanel.RowButton(parts.card, "StrQuestsGo", row.GoBtnOnclick, UiTheme.Blue, "GoBtn");
        // Init switches the object on again; until then isShow is false and UpdateGrid returns
        // early.
        parts.card.gameObject.SetActive(false);
        return row;
    }
}
