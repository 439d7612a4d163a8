using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Figures;
using Soakworks.Game.Content;
using Soakworks.Game.Hud;
using Soakworks.Game.Shell;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Desktop.Bench;

/// <summary>
/// The benchmark's scene, the size of a fully built first map: 60 facilities and decorations on a tiled floor
/// with a price label over each, 40 of the game's walking figures with blob shadows and progress bars, 200 of the
/// game's money stacks, effects, and the game's main screen with every side button shown.
/// </summary>
internal static class RenderBenchScene
{
    public const string Name = "BenchRender";
    public const int Facilities = 60, Characters = 40, MoneyStacks = 200;

    /// <summary>The game's price-label look (white text with a dark outline).</summary>
    private static readonly EColor s_labelOutline = new(0f, 0f, 0f, 0.75f);

    public static void Build()
    {
        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(55, -35, 0);
        sun.AddComponent<Engine.Rendering.Light>();
        TestScene.Floor(Vector3.Zero, 18, 30);
        TestScene.Walls(18, 30);

        int n = 0;
        for (int row = 0; row < 10; row++)
        {
            for (int col = 0; col < 6; col++, n++)
            {
                var at = new Vector3(-7.2f + col * 2.9f, 0, -12.6f + row * 2.8f);
                var prop = (n % 6) switch
                {
                    0 => TestScene.FootBath(at),
                    1 => TestScene.Spa(at),
                    2 => TestScene.Rack(at),
                    3 => TestScene.Plant(at, 1f),
                    4 => TestScene.Bench(at),
                    _ => Arcade(at),
                };
                if (n % 6 is 0 or 1) prop.transform.localScale = new Vector3(0.62f);
                if (n % 6 == 2) prop.transform.localScale = new Vector3(0.8f);
                var label = UiBuilder.WorldLabel(prop.transform, (50 + n * 25).ToString(CultureInfo.InvariantCulture),
                    new Vector3(0, 2.2f / prop.transform.localScale.Y, 0), 64f, EColor.white, "PriceCanvas");
                label.outlineColor = s_labelOutline;
                label.outlineWidth = 3f;
            }
        }

        // 200 money stacks in piles of four beside the facilities (pooled, movable objects: dynamic).
        var stack = PrefabLibrary.Get(Game.Facilities.Facility.MoneyObjPoolName);
        for (int i = 0; i < MoneyStacks; i++)
        {
            int pile = i / 4, k = i % 4;
            var at = new Vector3(-8.2f + pile % 6 * 2.9f + k % 2 * 0.48f, k / 2 * 0.2f, -11.2f + pile / 6 * 2.8f);
            if (stack != null) GameObject.Instantiate(stack, at, Quaternion.Identity);
            else TestScene.MoneyPile(at, 1);
        }

        var random = new Engine.Randomness.GameRandom(5);
        for (int i = 0; i < Characters; i++)
        {
            var c = new GameObject("Customer" + i);
            var anim = c.AddComponent<AnimatorParameters>();
            FigureBuilder.Build(c.transform, CustomerPrefabs.RandomLook(i % 2 == 0 ? Gender.Male : Gender.Female, random), anim);
            var shadow = c.AddComponent<BlobShadow>();
            shadow.size = new Vector2(0.85f, 0.85f);
            shadow.opacity = 0.7f;
            var bar = UiBuilder.WorldProgressBar(c.transform, new Vector3(0f, 2.5f, 0f), new Vector2(150f, 30f), CustomerPrefabs.BarFill);
            var w = c.AddComponent<BenchWalker>();
            w.centre = new Vector3(random.Range(-7f, 7f), 0, random.Range(-12f, 12f));
            w.radius = random.Range(0.8f, 2.2f);
            w.speed = random.Range(0.3f, 0.7f) * (i % 2 == 0 ? 1 : -1);
            w.bar = bar;
            w.phase = i * 0.37f;
        }
        TestScene.UnlockRing(new Vector3(0, 0, 13.5f));

        var camObj = new GameObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Engine.Rendering.Camera>();
        cam.isMain = true;
        camObj.AddComponent<CameraBrain>();
        var follow = new GameObject("MainFollowCamera");
        var rot = EulerMath.FromEuler(50, 0, 0);
        follow.transform.rotation = rot;
        var v = follow.AddComponent<VirtualCamera>();
        // The camera drifts round the middle of the floor, so most of the map is in view and the view keeps moving.
        var target = new GameObject("CameraTarget");
        var drift = target.AddComponent<BenchWalker>();
        drift.centre = new Vector3(0, 0, -3f);
        drift.radius = 1.5f;
        drift.speed = 0.25f;
        v.follow = target.transform;
        v.followOffset = -Vector3.Transform(Vector3.UnitZ, rot) * 24f;
        v.fieldOfView = 40;

        BuildHud();
    }

    /// <summary>The game's main screen with every later feature's button shown, as on a map played for a while;
    /// the host's demo HUD when the game's prefab is not there.</summary>
    private static void BuildHud()
    {
        var prefab = PrefabLibrary.Get(MainScreenPrefab.PrefabName);
        if (prefab == null)
        {
            Ui.UiDemo.Build();
            return;
        }
        var hud = GameObject.Instantiate(prefab);
        if (hud.GetComponentInChildren<MainScreen>() is not { } screen) return;
        for (int i = 0; i < MainScreenPrefab.LeftBarButtons.Count; i++) screen.ShowFeatureButton(MainScreenPrefab.LeftBarButtons[i].name, static () => { });
        for (int i = 0; i < MainScreenPrefab.RightBarButtons.Count; i++) screen.ShowFeatureButton(MainScreenPrefab.RightBarButtons[i].name, static () => { });
    }

    private static GameObject Arcade(Vector3 at)
    {
        var root = new GameObject("Arcade");
        root.transform.position = at;
        Part(root, PrimitiveShape.RoundedBox, new Vector3(1.0f, 1.7f, 0.8f), EColor.FromHex("#8E7CC3"), new Vector3(0, 0.85f, 0), 0f);
        Part(root, PrimitiveShape.Box, new Vector3(0.75f, 0.5f, 0.05f), EColor.FromHex("#7FE0FF"), new Vector3(0, 1.2f, -0.41f), 0.8f);
        Part(root, PrimitiveShape.Box, new Vector3(0.9f, 0.12f, 0.45f), EColor.FromHex("#F2F2F2"), new Vector3(0, 0.85f, -0.5f), 0f);
        Part(root, PrimitiveShape.Sphere, new Vector3(0.12f), EColor.FromHex("#FF5A5A"), new Vector3(-0.2f, 0.95f, -0.55f), 0.3f);
        return root;

        static void Part(GameObject root, PrimitiveShape shape, Vector3 size, EColor c, Vector3 p, float glow)
        {
            var go = new GameObject("part", root.transform);
            go.transform.localPosition = p;
            var r = go.AddComponent<MeshRenderer>();
            r.Set(shape, size, c);
            r.emissive = glow;
            r.isStatic = true;
        }
    }
}
