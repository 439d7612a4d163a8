namespace Soakworks.Engine.Storage;

/// <summary>
/// Where the save lives: the folder given with <c>--data-dir</c>, else the user's data folder
/// (<c>$XDG_DATA_HOME/soakworks</c>, else <c>~/.local/share/soakworks</c>; the per-user application data folder
/// on Windows and macOS).
/// </summary>
public static class DataFolder
{
    public const string Option = "--data-dir";
    public const string AppFolderName = "soakworks";

    /// <summary>The value of <c>--data-dir DIR</c> or <c>--data-dir=DIR</c>, or null when the option is absent.</summary>
    public static string? FindOption(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == Option)
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    throw new ArgumentException($"{Option} needs a folder, for example {Option} ./save");
                return args[i + 1];
            }
            if (a.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                var value = a[(Option.Length + 1)..];
                if (value.Length == 0) throw new ArgumentException($"{Option} needs a folder, for example {Option}=./save");
                return value;
            }
        }
        return null;
    }

    /// <summary>The full path of the data folder, without creating it.</summary>
    /// <param name="explicitFolder">The <c>--data-dir</c> value, if any.</param>
    /// <param name="environment">Reads an environment variable (tests pass their own).</param>
    public static string Resolve(string? explicitFolder, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(explicitFolder)) return Path.GetFullPath(explicitFolder);
        environment ??= Environment.GetEnvironmentVariable;

        // %LOCALAPPDATA% on Windows (a save belongs to this machine, not the roaming profile), and
        // ~/Library/Application Support on macOS, which is what .NET gives for local application data there.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);

        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Resolves the folder and creates it if missing.</summary>
    public static string Prepare(string? explicitFolder, Func<string, string?>? environment = null)
    {
        var folder = Resolve(explicitFolder, environment);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
