using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Characters.Figures;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Characters.Player;

/// <summary>
/// The player ("Player"): the attendant figure with its body, collider, carry slots, effects, and beside it the
/// camera that follows it ("MainFollowCamera", keeping the main camera's view of the player's start).
/// Children: "Model" (the body, holding the worn skin "Skin" with its figure), "MoneyObjPoint", "FollowPoint", "PushMoneyEffect", "UpgradeEffect",
/// "SpeedTrail", "WaterWave"; carry slots "HandPoint0…" under the figure's "HandPointParent".
/// </summary>
public sealed class PlayerPrefab : PrefabBuilder
{
    public const string Name = "Player";
    public const string FollowCameraName = "MainFollowCamera";

    public override string name => Name;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(Name, parent) { tag = "Player", layer = CharacterLayers.Player };
        var anim = go.AddComponent<AnimatorParameters>();
        go.AddComponent<Body>();
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.7f;
        capsule.center = new Vector3(0f, 0.85f, 0f);
        // The body holds the worn skin; the attendant's figure is the first one (a new skin replaces it whole).
        var body = new GameObject("Model", go.transform);
        var skin = new GameObject("Skin", body.transform);
        var parts = FigureBuilder.Build(skin.transform, FigureLook.Attendant, anim);
        var shadow = go.AddComponent<BlobShadow>();
        shadow.size = new Vector2(0.95f, 0.95f);
        shadow.opacity = 0.8f;

        var player = go.AddComponent<PlayerController>();
        player.chatacterCollider = capsule;
        player.animator = anim;
        player.model = body;
        player.skinModel = skin;
        player.handPointParent = parts.handPointParent;
        var first = new GameObject("HandPoint0", parts.handPointParent).transform;
        player.handPoints = [first];
        player.moneyObjPoint = Point("MoneyObjPoint", go.transform, new Vector3(0f, 1.1f, 0f));
        player.followPoint = Point("FollowPoint", go.transform, new Vector3(0f, 0f, -1.3f));

        player.pushMoneyEffect = Effect("PushMoneyEffect", go.transform, ParticleStyle.Coin, rate: 0f, burst: 0, new Vector3(0f, 1.1f, 0.3f));
        var upgrade = Effect("UpgradeEffect", go.transform, ParticleStyle.Sparkle, rate: 24f, burst: 20, new Vector3(0f, 1f, 0f));
        upgrade.SetActive(false);
        player.upgradeEffect = upgrade;
        var trail = Effect("SpeedTrail", go.transform, ParticleStyle.Steam, rate: 18f, burst: 0, new Vector3(0f, 0.15f, -0.3f));
        trail.SetActive(false);
        player.speedTrail = trail;
        player.waterWave = Ripple(go.transform);

        var cameraGo = new GameObject(FollowCameraName, parent);
        var follow = cameraGo.AddComponent<VirtualCamera>();
        follow.followDamping = 0.12f;
        player.followCamera = follow;
        return go;
    }

    internal static Transform Point(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = local;
        return t;
    }

    internal static GameObject Effect(string name, Transform parent, ParticleStyle style, float rate, int burst, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        var e = go.AddComponent<ParticleEmitter>();
        e.style = style;
        e.emissionRate = rate;
        e.burstCount = burst;
        return go;
    }

    /// <summary>A ring on the water surface around the figure's legs, hidden until it stands in water.</summary>
    internal static GameObject Ripple(Transform parent)
    {
        var go = new GameObject("WaterWave", parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Set(PrimitiveShape.FlatRing, new Vector3(1.1f, 0.01f, 1.1f), new Color(0.85f, 0.96f, 1f, 0.75f));
        r.thickness = 0.3f;
        r.castShadow = false;
        go.AddComponent<WaterWave>().height = 0.05f;
        go.SetActive(false);
        return go;
    }
}
