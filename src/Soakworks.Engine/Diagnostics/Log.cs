namespace Soakworks.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one log of the process. The host points <see cref="Sink"/> at the console; tests read <see cref="Recent"/>.
/// Engine and game never write to the console themselves.
/// </summary>
public static class Log
{
    private const int Keep = 256;
    private static readonly Queue<string> s_recent = new();
    private static readonly object s_lock = new();

    public static Action<LogLevel, string>? Sink { get; set; }

    public static int WarningCount { get; private set; }
    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static IReadOnlyList<string> Recent
    {
        get { lock (s_lock) return s_recent.ToArray(); }
    }

    public static void ClearRecent()
    {
        lock (s_lock) s_recent.Clear();
    }

    private static void Write(LogLevel level, string message)
    {
        lock (s_lock)
        {
            if (level == LogLevel.Warning) WarningCount++;
            if (level == LogLevel.Error) ErrorCount++;
            s_recent.Enqueue(message);
            while (s_recent.Count > Keep) s_recent.Dequeue();
        }
        Sink?.Invoke(level, message);
    }
}
