using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Customers;

/// <summary>
/// The scene events' side of a customer they take over: marks, dialogs, the player's help bar. The scene-event
/// manager puts itself in its world's slot for this interface (world.Instances); without one on the map, the
/// customer does only its own part.
/// </summary>
public interface ICustomerSceneEvents
{
    /// <summary>The kind of the event that runs now.</summary>
    SceneEventType curEventType { get; }

    /// <summary>The exclamation mark and the circle (tagged <paramref name="circleTag"/>) as the customer's children.</summary>
    void CreateSceneEventMarks(Customer customer, string circleTag);

    /// <summary>The kind's customer field, the marks' places and its tool.</summary>
    void SetUpFacilityEvent(Customer customer, SceneEventType eventType);

    void PlayerEventSliderStart(float seconds);
    void PlayerEventSliderStop();
    void AdvanceFindFriendDialog();
    void AdvanceFindItemDialog();
    void ShowSceneEventDialog(Customer customer, Gender gender, int accessoryNum);
    void CreateLostEffect(Customer customer);
    void ShowFoundCustomerWindow(Customer customer);
}
