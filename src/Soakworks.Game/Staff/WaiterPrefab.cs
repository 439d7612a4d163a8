/*
 * Assembles a waiter object from code: body, capsule, path components, figure, shadow, first carry
 * slot and effect, all handed to a Waiter component at the end. The values set here are only a
 * start, as Waiter.Init later takes speed and capacity from the waiters' levels and adds carry
 * slots. Waiter also switches on the path follower and the effect, which both begin switched off.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Characters.Figures;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Staff;

/// <summary>
/// A waiter ("Waiter", its "number" is the waiter number, 0 first): a figure in the waiters' apron uniform on
/// layer 11, a kinematic body with a capsule (its trigger-contact body), the path agent and follower, carry
/// slots "HandPoint0…" under the figure's "HandPointParent" and the "UpgradeEffect" sparkles.
/// </summary>
public sealed class WaiterPrefab : PrefabBuilder
{
    /// <summary>
    /// Serves as prefab name, object name prefix and tag alike, so number 2 becomes "Waiter2" with
    /// the tag "Waiter".
    /// </summary>
    public const string Name = "Waiter";
    public const int Layer = 11;

    public static readonly FigureLook Look = new()
    {
        top = Color.FromHex("#FFFFFF"),
        bottom = Color.FromHex("#2B2B3A"),
        shoes = Color.FromHex("#2B2B3A"),
        hair = Color.FromHex("#5A3A28"),
        cap = Color.FromHex("#E0533F"),
        badge = Color.FromHex("#E0533F"),
    };

    public override string name => Name;
    public override bool requiresNumber => true;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        int number = placement.number ?? 0;
        var go = new GameObject(Name + number.ToString(System.Globalization.CultureInfo.InvariantCulture), parent) { tag = Name, layer = Layer };
        var anim = go.AddComponent<AnimatorParameters>();
        var body = go.AddComponent<Body>();
        body.isKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.7f;
        // Half the height of 1.7, so the capsule's lower end sits at the object's origin, at the
        // feet.
        capsule.center = new Vector3(0f, 0.85f, 0f);
        var agent = go.AddComponent<PathAgent>();
        var follower = go.AddComponent<PathFollower>();
        follower.maxSpeed = StaffTables.WaiterSpeed[1];
        follower.rotationSpeed = 540f;
        // Stays off until Waiter.Move enables it for a walk; Waiter.OnIdle turns it off again.
        follower.enabled = false;

        var parts = FigureBuilder.Build(go.transform, Look, anim);
        var shadow = go.AddComponent<BlobShadow>();
        shadow.size = new Vector2(0.9f, 0.9f);
        shadow.opacity = 0.75f;
        // Waiter copies this slot's parent and position to stack further ones above it; with no
        // first slot it would add none.
        var first = new GameObject("HandPoint0", parts.handPointParent).transform;
        var upgrade = PlayerPrefab.Effect("UpgradeEffect", go.transform, ParticleStyle.Sparkle, rate: 24f, burst: 20, new Vector3(0f, 1f, 0f));
        upgrade.SetActive(false);

        var waiter = go.AddComponent<Waiter>();
        // Keys the waiter's entry in the hire state, so two waiters with one number would share
        // it.
        waiter.characterNum = number;
        waiter.animator = anim;
        waiter.pathFinder = agent;
        waiter.pathFollower = follower;
        waiter.capsuleCollider = capsule;
        waiter.handPoints = [first];
        waiter.upgradeEffect = upgrade;
        return go;
    }
}
