namespace Soakworks.Cli;

/// <summary>
/// A release folder missing one of its native libraries (or a system without what they need, such as OpenGL)
/// would end in a runtime stack trace. A player gets one line naming the library and what to do instead.
/// </summary>
internal static class MissingNativeLibrary
{
    public static void Explain()
    {
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (LibraryOf(e.ExceptionObject as Exception) is not { } library) return;
            Console.Error.WriteLine($"soakworks: the native library '{library}' cannot be loaded: unpack the release again, keeping "
                + "its folder whole (the library sits beside the program); the window also needs OpenGL 3.3");
            Environment.Exit(1);
        };
    }

    /// <summary>The library named by a load failure anywhere in the exception's chain (static constructors wrap it), else null.</summary>
    public static string? LibraryOf(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            if (e is not DllNotFoundException) continue;
            // "Unable to load shared library 'e_sqlite3' or one of its dependencies…" (the DLL form quotes it too).
            var m = e.Message;
            int a = m.IndexOf('\'', StringComparison.Ordinal);
            int b = a < 0 ? -1 : m.IndexOf('\'', a + 1);
            return b > a ? m[(a + 1)..b] : "unknown";
        }
        return null;
    }
}
