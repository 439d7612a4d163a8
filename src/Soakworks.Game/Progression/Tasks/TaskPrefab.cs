/*
 * Builds the daily-task panel in code: a root with the Task component, the common progression
 * panel, and a vertical list of three rows. Build gives Task the panel's parts and its rows; Row
 * creates a TaskGrid, wires its buttons and tells it which Task it belongs to. Texts and progress
 * stay unset here, because Task fills them when it starts.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Services;

namespace Soakworks.Game.Progression.Tasks;

/// <summary>"Task" in map files: the daily tasks and their panel of three rows; the side bar's "TaskBtn" opens it.</summary>
public sealed class TaskPrefab : PrefabBuilder
{
    public const string PrefabName = "Task";

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var root = new GameObject(PrefabName, parent);
        var task = root.AddComponent<Task>();
        var panel = ProgressionPanel.Build(root.transform, "Task", "StrTaskTitle", new Vector2(960, 960), UiTheme.Blue);
        task.canvas = panel.canvas;
        task.panelBG = panel.panelBG;
        task.taskPanel = panel.card.gameObject;
        panel.closeBtn.onClick.AddListener(task.CloseBtnOnclick);
        var list = UiBuilder.VerticalList(panel.body.transform, spacing: 28f);
        // Three rows for the three records Task keeps. They must be in the list before Task's
        // OnStart, which hands each row its record.
        for (int i = 0; i < 3; i++) task.taskGrids.Add(Row(list.transform, i, task));
        return root;
    }

    private static TaskGrid Row(Transform parent, int i, Task owner)
    {
        var parts = ProgressionPanel.Row(parent, "TaskGrid" + i, Color.Hex("#EAF6FD"), UiTheme.Blue);
        var row = parts.card.gameObject.AddComponent<TaskGrid>();
        // Without the owner both button handlers of the row return at once.
        row.owner = owner;
        row.descriptionText = parts.description;
        row.slider = parts.slider;
        row.processText = parts.process;
        row.rewardText = parts.reward;
        row.acquireBtn = ProgressionPanel.RowButton(parts.card, "StrTaskClaim", row.AcquireBtnOnclick, UiTheme.Green, "AcquireBtn");
        row.skipBtn = ProgressionPanel.RowButton(parts.card, "StrTaskSkip", row.SkipBtnOnclick, UiTheme.Purple, "SkipBtn", 40f);
        // A child of the skip button, so it disappears with the button when the task is complete.
        var wait = UiBuilder.Icon(row.skipBtn.transform, UiIcon.Sparkle, new Vector2(56), UiTheme.Yellow, "ADWaitImg")
            .Place(UiAnchor.TopLeft, new Vector2(-10, 10), new Vector2(56));
        // The icon overlaps the button's corner and must not catch its presses.
        wait.raycastTarget = false;
        wait.gameObject.SetActive(false);
        row.ADWaitImg = wait.gameObject;
        var done = UiBuilder.Icon(parts.card.transform, UiIcon.Check, new Vector2(100), UiTheme.GreenDark, "AcquiredImg")
            .Place(UiAnchor.Right, new Vector2(-60, 0), new Vector2(100));
        // Hidden at first, as the row's first refresh sets the state.
        done.gameObject.SetActive(false);
        row.acquiredImg = done.gameObject;
        return row;
    }

}
