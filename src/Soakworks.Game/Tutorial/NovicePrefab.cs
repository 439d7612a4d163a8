using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Tutorial;

/// <summary>
/// "Novice" in map files: the tutorial with its arrows (one per tutorial foot bath, all hidden until a step
/// shows them). The rack is the first one on the map and the foot baths are found by their numbers 0 to 4.
/// </summary>
public sealed class NovicePrefab : PrefabBuilder
{
    public const string PrefabName = "Novice";
    public static readonly Color ArrowColor = Color.FromHex("#FFC531");

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var root = new GameObject(PrefabName, parent);
        var novice = root.AddComponent<Novice>();
        novice.arrows = new GameObject[Novice.FootBathCount];
        for (int i = 0; i < novice.arrows.Length; i++)
        {
            var arrow = Arrow(root.transform, "Arrow" + i);
            arrow.SetActive(false);
            novice.arrows[i] = arrow;
        }
        return root;
    }

    /// <summary>A fat arrow pointing down, bobbing over its point.</summary>
    public static GameObject Arrow(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var look = Shapes.Node(go.transform, "Look");
        var head = Shapes.Part(look, "Head", PrimitiveShape.Cone, new Vector3(0.8f, 0.7f, 0.8f), ArrowColor, new Vector3(0f, 0.35f, 0f),
            new Vector3(180f, 0f, 0f), isStatic: false, emissive: 0.55f);
        head.castShadow = false;
        var shaft = Shapes.Part(look, "Shaft", PrimitiveShape.Cylinder, new Vector3(0.34f, 0.7f, 0.34f), ArrowColor, new Vector3(0f, 1.0f, 0f),
            isStatic: false, emissive: 0.55f);
        shaft.castShadow = false;
        look.gameObject.AddComponent<ArrowBob>();
        return go;
    }
}

/// <summary>Bobs an arrow up and down and turns it slowly, on real time (it works while the game is paused).</summary>
public sealed class ArrowBob : Component
{
    public float amplitude = 0.25f;
    public float period = 0.9f;
    private float _t;

    protected override void OnUpdate()
    {
        _t += world.Clock.unscaledDeltaTime;
        float y = amplitude * (0.5f + 0.5f * MathF.Sin(_t * MathF.Tau / period));
        transform.localPosition = new Vector3(0f, y, 0f);
        transform.localEulerAngles = new Vector3(0f, (_t * 60f) % 360f, 0f);
    }
}
