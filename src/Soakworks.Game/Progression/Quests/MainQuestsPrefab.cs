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
            var names = placement.GetStrings(field);
            if (names.Count > 0) quests.areaNames[kind] = names.ToArray();
        }

        var panel = ProgressionPanel.Build(root.transform, "MainQuests", "StrQuestsTitle", new Vector2(960, 1080), UiTheme.Yellow);
        quests.canvas = panel.canvas;
        quests.panelBG = panel.panelBG;
        quests.questsPanel = panel.card.gameObject;
        panel.closeBtn.onClick.AddListener(quests.CloseBtnOnclick);

        var list = UiBuilder.VerticalList(panel.body.transform, spacing: 28f);
        for (int i = 0; i < 3; i++) quests.MainQuestsGridList.Add(Row(list.transform, i, quests));

        var cam = new GameObject("QuestsCamera", root.transform);
        var vcam = cam.AddComponent<VirtualCamera>();
        vcam.fieldOfView = 40f;
        // Looks from (x + 10, y + 15, z − 10) back at the target.
        cam.transform.localRotation = EulerMath.FromEuler(46.7f, -45f, 0f);
        cam.SetActive(false);
        quests.questsCamera = cam;

        return root;
    }

    private static MainQuestsGrid Row(Transform parent, int num, MainQuests owner)
    {
        var card = UiBuilder.Image(parent, "MainQuestsGrid" + num, num == 0 ? Color.Hex("#FFF1C9") : Color.Hex("#F3EADF"), new Vector2(888, 250), radius: 34f);
        card.outlineColor = num == 0 ? UiTheme.YellowDark : UiTheme.PanelOutline;
        card.outlineWidth = 5f;
        card.LayoutSize(888, 250);
        var row = card.gameObject.AddComponent<MainQuestsGrid>();
        row.num = num;
        row.owner = owner;

        row.descriptionText = ProgressionPanel.Label(card.transform, "", 42f, UiTheme.TextDark, TextAnchor.MiddleLeft, "DescriptionText");
        row.descriptionText.Place(UiAnchor.TopLeft, new Vector2(30, -22), new Vector2(560, 90), pivot: new Vector2(0, 1));

        row.slider = UiBuilder.ProgressBar(card.transform, new Vector2(440, 46), name: "Slider")
            .Place(UiAnchor.BottomLeft, new Vector2(30, 40), new Vector2(440, 46), pivot: new Vector2(0, 0));
        row.processText = UiBuilder.Text(row.slider.transform, "0/0", 34f, name: "ProcessText").Stretch();

        var coin = UiBuilder.Icon(card.transform, UiIcon.Coin, new Vector2(64)).Place(UiAnchor.TopRight, new Vector2(-210, -30), new Vector2(64));
        coin.raycastTarget = false;
        row.rewardText = UiBuilder.Text(card.transform, "x0", 44f, UiTheme.TextDark, TextAnchor.MiddleLeft, "RewardText")
            .Place(UiAnchor.TopRight, new Vector2(-40, -30), new Vector2(160, 64));

        row.acquireBtn = UiBuilder.Button(card.transform, "StrQuestsClaim", row.AcquireBtnOnclick, new Vector2(270, 110), UiTheme.Green, "AcquireBtn", 44f)
            .Place(UiAnchor.BottomRight, new Vector2(-28, 26), new Vector2(270, 110));
        Localize(row.acquireBtn, "StrQuestsClaim");
        row.goBtn = UiBuilder.Button(card.transform, "StrQuestsGo", row.GoBtnOnclick, new Vector2(270, 110), UiTheme.Blue, "GoBtn", 44f)
            .Place(UiAnchor.BottomRight, new Vector2(-28, 26), new Vector2(270, 110));
        Localize(row.goBtn, "StrQuestsGo");
        row.acquireBtn.gameObject.AddComponent<BtnAni>();
        row.goBtn.gameObject.AddComponent<BtnAni>();
        card.gameObject.SetActive(false);
        return row;
    }

    private static void Localize(Button b, string term)
    {
        var text = b.gameObject.GetComponentInChildren<Text>();
        if (text != null) text.gameObject.AddComponent<LocalizedText>().term = term;
    }
}
