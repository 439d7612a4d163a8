using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Events;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>
/// A bar table with a drink standing on it. The customer takes the drink in its hand for the use; when the
/// use ends the drink goes back to the pool and a fresh one stands on the table, a little off the last spot. An armed bar event
/// takes over the first customer to finish: it gets drunk and stays, and nothing is paid until the event ends.
/// </summary>
public sealed class DrinkTable : Facility
{
    /// <summary>Where the table's drink stands.</summary>
    public GameObject? drinkPoint;

    /// <summary>The drink standing on the table now (none while it is in a customer's hand).</summary>
    public GameObject? drink;

    protected override void OnStart()
    {
        base.OnStart();
        GenerateDrink();
    }

    public override void CustomerUse(Customer customer)
    {
        base.CustomerUse(customer);
        customer.OnDrink();
        // Two customers at one table must not share one glass: the second gets a fresh drink.
        if (!HasDrinkOnTable()) GenerateDrink();
        if (drink == null) return;
        var glass = drink;
        drink = null;
        customer.TakeHandheldObj(glass);
    }

    public override void CustomerStop(Customer customer)
    {
        if (!customerList.Contains(customer)) return;
        if (SceneEvent.IsArmed(SceneEventType.BarSoberUp))
        {
            var events = SceneEvent.Instance!;
            events.StopRecycleEvent();
            events.IsEventExist = true;
            customer.OnFacilityEventTrigger(SceneEventType.BarSoberUp);
            customer.OnDrunk();
            customer.ClearHandheldObj();
            customer.HideCustomerSlider();
            return;
        }
        base.CustomerStop(customer);
        customer.ClearHandheldObj();
        GenerateDrink();
    }

    /// <summary>Puts a random drink on <see cref="drinkPoint"/>, each time a little off the last spot; a table
    /// that still holds its drink keeps it (one drink at a time).</summary>
    public void GenerateDrink()
    {
        if (HasDrinkOnTable() || drinkPoint == null) return;
        var template = FacilityManager.Instance?.drinkTemplate;
        if (template == null) return;
        var go = HandheldPool.Take(template, drinkPoint.transform);
        float a = world.Random.Range(-0.01f, 0.01f);
        float b = world.Random.Range(-0.01f, 0.01f);
        go.transform.localPosition = new Vector3(a, 0f, b);
        drink = go;
    }

    private bool HasDrinkOnTable() =>
        drink != null && !drink.destroyed && drinkPoint != null && drink.transform.parent == drinkPoint.transform;
}
