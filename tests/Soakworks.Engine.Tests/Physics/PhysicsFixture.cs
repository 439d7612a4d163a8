/*
 * Provides the building blocks for trigger tests: a fixture that owns a World and creates zones
 * and moving figures in it, and a component that records the trigger messages they receive. Zone
 * and Mover both attach a TriggerLog; a test moves objects, calls Tick and reads the record back
 * through Log.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Tests.Physics;

/// <summary>Records trigger messages as "enter other" / "exit other".</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> events = new();
    /// <summary>
    /// Called after the message has been recorded, so a handler already finds it in events. The
    /// flag is true for enter and false for exit.
    /// </summary>
    public Action<TriggerLog, Collider, bool>? onMessage;

    protected internal override void OnTriggerEnter(Collider other)
    {
        events.Add("enter " + other.gameObject.name);
        onMessage?.Invoke(this, other, true);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        events.Add("exit " + other.gameObject.name);
        onMessage?.Invoke(this, other, false);
    }
}

/// <summary>Small scenes of zones and moving bodies, stepped one fixed step per tick.</summary>
internal sealed class PhysicsFixture
{
    public const float Step = 0.02f;
    public readonly World world = new();

    public GameObject Zone(string name, Vector3 position, Vector3 size, bool trigger = true, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        go.AddComponent<TriggerLog>();
        return go;
    }

    /// <summary>A figure: a body with a capsule one unit tall standing on its origin.</summary>
    public GameObject Mover(string name, Vector3 position, bool trigger = false, int layer = 0, bool body = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        // Without a body the figure is a bare collider, for cases that need one.
        if (body)
        {
            var b = go.AddComponent<Body>();
            // Kinematic, so the figure stays where the test puts it and does not fall.
            b.isKinematic = true;
        }
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1f;
        // Half the height above the origin, which puts the capsule's lower end at the object's
        // position.
        capsule.center = new Vector3(0, 0.5f, 0);
        capsule.isTrigger = trigger;
        go.AddComponent<TriggerLog>();
        return go;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Tick(Step);
    }

    /// <summary>
    /// Works for objects made by Zone or Mover; one without a TriggerLog fails here with a null
    /// reference.
    /// </summary>
    public static List<string> Log(GameObject go) => go.GetComponent<TriggerLog>()!.events;
}
