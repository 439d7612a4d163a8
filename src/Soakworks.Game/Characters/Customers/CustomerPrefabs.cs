/*
 * Assembles customer objects in code rather than from stored assets. Two named builders share one
 * build routine and differ only in the gender they pass, which picks the clothing colours, the
 * figure's shape and the value stored on the customer. The routine creates the parts first and
 * adds the Customer component near the end, when the animator, body, path components, bar and
 * figure joints it refers to exist.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Figures;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Customers;

/// <summary>
/// The two customer templates, "MaleCustomer" and "FemaleCustomer" (tag "Customer", layer 8): a figure dressed
/// in a random colour variant of its gender, a kinematic body with a capsule, the path agent and follower, the
/// bar over the head ("CustomerUI"), a ripple and the end-of-use expressions.
/// </summary>
public sealed class CustomerPrefabs : IPrefabSet
{
    public const string MaleName = "MaleCustomer";
    public const string FemaleName = "FemaleCustomer";
    public const string CustomerTag = "Customer";

    public static readonly Color BarFill = Color.FromHex("#5BD16A");

    public IEnumerable<PrefabBuilder> Builders()
    {
        yield return PrefabBuilder.Of(MaleName, (_, parent) => Build(Gender.Male, parent));
        yield return PrefabBuilder.Of(FemaleName, (_, parent) => Build(Gender.Female, parent));
    }

    /// <summary>A colour variant of the gender's look, drawn from the world's random source.</summary>
    public static FigureLook RandomLook(Gender gender, Engine.Randomness.GameRandom random)
    {
        // Initialisers run top to bottom, so skin, hair, top, bottom, shoes and scale are drawn in
        // this order; reordering them changes the look that a given random state yields.
        bool female = gender == Gender.Female;
        return new FigureLook
        {
            feminine = female,
            skin = random.Pick(FigureLook.SkinTones),
            hair = random.Pick(FigureLook.HairColors),
            top = random.Pick(female ? FigureLook.FemaleTops : FigureLook.MaleTops),
            bottom = random.Pick(female ? FigureLook.FemaleBottoms : FigureLook.MaleBottoms),
            shoes = random.Pick(FigureLook.Sandals),
            scale = random.Range(0.94f, 1.04f),
        };
    }

    public static GameObject Build(Gender gender, Transform? parent)
    {
        var go = new GameObject(gender.ToString(), parent) { tag = CustomerTag, layer = CharacterLayers.Customer };
        // Created before the figure because the rig is handed this same instance, so triggers set
        // through the customer's animator reach the limbs.
        var anim = go.AddComponent<AnimatorParameters>();
        var body = go.AddComponent<Body>();
        // The path keeps customers off obstacles; facilities place them on seats and beds.
        body.isKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.7f;
        // Half of the 1.7 height, measured from the feet at the origin; change both together.
        capsule.center = new Vector3(0f, 0.85f, 0f);
        var agent = go.AddComponent<PathAgent>();
        var follower = go.AddComponent<PathFollower>();
        follower.maxSpeed = Customer.BaseSpeed;
        follower.rotationSpeed = 540f;
        // Building a customer does not set it walking: the follower stays off until something
        // enables it.
        follower.enabled = false;

        // The current world's random source comes first; the object's own world serves only when
        // none is current.
        var random = (World.Current ?? go.world).Random;
        var parts = FigureBuilder.Build(go.transform, RandomLook(gender, random), anim);
        var shadow = go.AddComponent<BlobShadow>();
        shadow.size = new Vector2(0.85f, 0.85f);
        shadow.opacity = 0.7f;

        var bar = UiBuilder.WorldProgressBar(go.transform, CustomerUI.NormalPosition, new Vector2(150f, 30f), BarFill);
        var uiGo = bar.transform.parent!.gameObject;
        uiGo.name = "CustomerUI";
        var ui = uiGo.AddComponent<CustomerUI>();
        ui.customerSlider = bar;
        // Only the bar is hidden. Its parent, which carries CustomerUI, stays active so that
        // ShowSlider can switch the bar on again.
        bar.gameObject.SetActive(false);

        var expressions = new[]
        {
            Expression("HappyExpression", go.transform, ParticleStyle.Heart, 6),
            Expression("SparkleExpression", go.transform, ParticleStyle.Sparkle, 10),
        };

        var customer = go.AddComponent<Customer>();
        customer.gender = gender;
        customer.animator = anim;
        customer.rigid = body;
        customer.pathFinder = agent;
        customer.pathFollower = follower;
        customer.accessoryPoint = parts.accessoryPoint;
        customer.handheldPoint = parts.handR;
        customer.customerUI = ui;
        // Customer and bar refer to each other, so both links must be set.
        ui.customer = customer;
        customer.waterWave = PlayerPrefab.Ripple(go.transform);
        customer.useEndExpressions = expressions;
        return go;
    }

    /// <summary>
    /// Makes a one-shot effect 2.1 above the feet: with a rate of 0 only the burst emits, and with
    /// playOnEnable off it waits to be played explicitly.
    /// </summary>
    private static ParticleEmitter Expression(string name, Transform parent, ParticleStyle style, int burst)
    {
        var go = PlayerPrefab.Effect(name, parent, style, rate: 0f, burst: burst, new Vector3(0f, 2.1f, 0f));
        var e = go.GetComponent<ParticleEmitter>()!;
        e.playOnEnable = false;
        e.duration = 0.5f;
        return e;
    }
}
