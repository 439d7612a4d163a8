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
        var panel = ProgressionPanel.Build(root.transform, "Task", "StrTaskTitle", new Vector2(960, 1080), UiTheme.Blue);
        task.canvas = panel.canvas;
        task.panelBG = panel.panelBG;
        task.taskPanel = panel.card.gameObject;
        panel.closeBtn.onClick.AddListener(task.CloseBtnOnclick);
        var list = UiBuilder.VerticalList(panel.body.transform, spacing: 28f);
        for (int i = 0; i < 3; i++) task.taskGrids.Add(Row(list.transform, i, task));
        return root;
    }

    private static TaskGrid Row(Transform parent, int i, Task owner)
    {
        var card = UiBuilder.Image(parent, "TaskGrid" + i, Color.Hex("#EAF6FD"), new Vector2(888, 250), radius: 34f);
        card.outlineColor = UiTheme.Blue;
        card.outlineWidth = 5f;
        card.LayoutSize(888, 250);
        var row = card.gameObject.AddComponent<TaskGrid>();
        row.owner = owner;

        row.descriptionText = ProgressionPanel.Label(card.transform, "", 42f, UiTheme.TextDark, TextAnchor.MiddleLeft, "DescriptionText");
        row.descriptionText.Place(UiAnchor.TopLeft, new Vector2(30, -22), new Vector2(560, 90), pivot: new Vector2(0, 1));
        row.slider = UiBuilder.ProgressBar(card.transform, new Vector2(440, 46), name: "Slider")
            .Place(UiAnchor.BottomLeft, new Vector2(30, 40), new Vector2(440, 46), pivot: new Vector2(0, 0));
        row.processText = UiBuilder.Text(row.slider.transform, "0 / 0", 34f, name: "ProcessText").Stretch();
        var coin = UiBuilder.Icon(card.transform, UiIcon.Coin, new Vector2(64)).Place(UiAnchor.TopRight, new Vector2(-210, -30), new Vector2(64));
        coin.raycastTarget = false;
        row.rewardText = UiBuilder.Text(card.transform, "x40", 44f, UiTheme.TextDark, TextAnchor.MiddleLeft, "RewardText")
            .Place(UiAnchor.TopRight, new Vector2(-40, -30), new Vector2(160, 64));

        row.acquireBtn = UiBuilder.Button(card.transform, "StrTaskClaim", row.AcquireBtnOnclick, new Vector2(270, 110), UiTheme.Green, "AcquireBtn", 44f)
            .Place(UiAnchor.BottomRight, new Vector2(-28, 26), new Vector2(270, 110));
        Localize(row.acquireBtn, "StrTaskClaim");
        row.skipBtn = UiBuilder.Button(card.transform, "StrTaskSkip", row.SkipBtnOnclick, new Vector2(270, 110), UiTheme.Purple, "SkipBtn", 40f)
            .Place(UiAnchor.BottomRight, new Vector2(-28, 26), new Vector2(270, 110));
        Localize(row.skipBtn, "StrTaskSkip");
        var wait = UiBuilder.Icon(row.skipBtn.transform, UiIcon.Sparkle, new Vector2(56), UiTheme.Yellow, "ADWaitImg")
            .Place(UiAnchor.TopLeft, new Vector2(-10, 10), new Vector2(56));
        wait.raycastTarget = false;
        wait.gameObject.SetActive(false);
        row.ADWaitImg = wait.gameObject;
        var done = UiBuilder.Icon(card.transform, UiIcon.Check, new Vector2(100), UiTheme.GreenDark, "AcquiredImg")
            .Place(UiAnchor.Right, new Vector2(-60, 0), new Vector2(100));
        done.gameObject.SetActive(false);
        row.acquiredImg = done.gameObject;
        row.acquireBtn.gameObject.AddComponent<BtnAni>();
        row.skipBtn.gameObject.AddComponent<BtnAni>();
        return row;
    }

    internal static void Localize(Button b, string term)
    {
        var text = b.gameObject.GetComponentInChildren<Text>();
        if (text != null) text.gameObject.AddComponent<LocalizedText>().term = term;
    }
}
