namespace Soakworks.Desktop;

// Skeleton: the Raylib window, renderer and audio land here.
internal static class DesktopHost
{
    public static int Run(GameSession session)
    {
        _ = session;
        Console.Error.WriteLine("soakworks: the window is not built yet; run with --headless");
        return 1;
    }
}
