namespace Soakworks.Autoplay;

/// <summary>What the bot is doing now.</summary>
internal enum AutoplayGoal
{
    None,
    /// <summary>Carrying supplies to a facility that waits for them.</summary>
    Deliver,
    /// <summary>Standing at a rack until the hands hold what the waiting facilities need.</summary>
    FetchSupplies,
    /// <summary>Picking up the money stacks of a facility.</summary>
    CollectMoney,
    /// <summary>Taking the reception's bonus.</summary>
    Reception,
    /// <summary>Standing in an unlock ring while the price is paid.</summary>
    Pay,
    /// <summary>Walking to the hire circle or the staff desk to hire a waiter or buy a staff step.</summary>
    Staff,
    /// <summary>Answering a scene event: to the circle, the lost item or the lost friend, or standing for a repair.</summary>
    SceneEvent,
    /// <summary>Walking to a prop, the capsule machine or the skin shop and stopping there.</summary>
    Reward,
    /// <summary>Nothing to do: strolling back to the middle of the hall.</summary>
    Wait,
}
