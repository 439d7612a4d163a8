namespace Soakworks.Game.Ads;

/// <summary>
/// Hears everything the ad network told the game, where the game took it in (main thread): the id each load
/// answered, whether the network was reachable when asked, and each callback in the frame it was handled in.
/// A recorded run keeps them (a world service), so its replay needs no network.
/// </summary>
public interface IAdCallbackLog
{
    void LoadAnswered(AdFormat format, long adId);
    void ReachableAnswered(bool reachable);
    void Handled(AdEvent e);
}

/// <summary>
/// What a replayed network answers instead of drawing its own: the recorded load ids and reachability, and the
/// callbacks recorded for the frame now running.
/// </summary>
public interface IAdScript
{
    long NextLoadId(AdFormat format);
    bool NextReachable();

    /// <summary>Adds the callbacks recorded as handled in this frame, in their order.</summary>
    void TakeDue(List<AdEvent> into);
}
