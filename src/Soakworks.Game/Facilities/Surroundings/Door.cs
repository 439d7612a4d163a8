using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Content.Animation;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>A door that opens for the customers going to its facility and closes again
/// <see cref="closeWaitTime"/> real seconds later; everyone else passes unnoticed.</summary>
public sealed class Door : Component
{
    public const string CustomerTag = "Customer";

    /// <summary>The facility whose customers it lets through.</summary>
    public Facility? facility;

    public PropAnimator? animator;

    public float closeWaitTime = 0.5f;

    /// <summary>The name of the facility's object, when the map names it instead of handing the facility over.</summary>
    public string? facilityName;

    protected override void OnStart()
    {
        if (facility != null || string.IsNullOrEmpty(facilityName) || FacilityManager.Instance is not { } registry) return;
        for (int i = 0; i < registry.facilities.Count; i++)
        {
            if (registry.facilities[i].gameObject.name != facilityName) continue;
            facility = registry.facilities[i];
            return;
        }
        Engine.Diagnostics.Log.Warning($"Door '{gameObject.name}': no facility named '{facilityName}'; it stays shut.");
    }

    private Engine.Scheduling.CallHandle _close;

    private static readonly Action<Door> s_close = static d => d.animator?.SetTrigger("Close");

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.tag != CustomerTag) return;
        var customer = go.GetComponentInParent<Customer>();
        if (customer == null || facility == null || customer.tarFacility != facility) return;
        animator?.SetTrigger("Open");
        // A second customer close behind keeps the door open for its own wait.
        _close.Cancel();
        _close = world.Scheduler.Add(this, closeWaitTime, s_close, this, unscaled: true);
    }
}
