namespace Soakworks.Game.Ads;

/// <summary>An action queued for the main thread's next frame, with the argument it is called with.</summary>
public readonly record struct NoDelayedQueueItem(Action<object?> action, object? param);

/// <summary>An action queued for the main thread, due at game-clock time <paramref name="time"/> (scaled seconds since start).</summary>
public readonly record struct DelayedQueueItem(Action<object?> action, object? param, double time);
