namespace Soakworks.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one log of the process. The host points <see cref="Sink"/> at the console; tests read <see cref="Recent"/>,
/// the lines written on their own thread, so tests running side by side do not read each other's lines.
/// Engine and game never write to the console themselves.
/// </summary>
public static class Log
{
    private const int Keep = 256;
    [ThreadStatic] private static Queue<string>? t_recent;
    private static readonly object s_lock = new();

    public static Action<LogLevel, string>? Sink { get; set; }

    public static int WarningCount { get; private set; }
    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The last lines written on this thread.</summary>
    public static IReadOnlyList<string> Recent
    {
        get { return t_recent?.ToArray() ?? []; }
    }

    public static void ClearRecent()
    {
        t_recent?.Clear();
    }

    private static void Write(LogLevel level, string message)
    {
        lock (s_lock)
        {
            if (level == LogLevel.Warning) WarningCount++;
            if (level == LogLevel.Error) ErrorCount++;
        }
        var recent = t_recent ??= new Queue<string>();
        recent.Enqueue(message);
        while (recent.Count > Keep) recent.Dequeue();
        Sink?.Invoke(level, message);
    }
}
