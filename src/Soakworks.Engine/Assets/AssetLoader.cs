using System.Text.Json.Serialization.Metadata;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;

namespace Soakworks.Engine.Assets;

/// <summary>
/// Data assets by path: "FacilityData/FootBathData0" is <c>assets/data/FacilityData/FootBathData0.json</c>.
/// Only plain relative names inside the data folder are accepted. Errors name the file, the field and what was
/// wrong: <see cref="Read"/> throws them, <see cref="Load"/> logs them and hands out the owner's defaults.
/// </summary>
public sealed class AssetLoader
{
    public const string AssetsFolderName = "assets";
    public const string DataFolderName = "data";
    public const string Extension = ".json";

    public AssetLoader(string assetsRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsRoot);
        AssetsRoot = Path.GetFullPath(assetsRoot);
        DataRoot = Path.Combine(AssetsRoot, DataFolderName);
    }

    /// <summary>The <c>assets/</c> folder.</summary>
    public string AssetsRoot { get; }

    /// <summary>The <c>assets/data/</c> folder that data-asset names are relative to.</summary>
    public string DataRoot { get; }

    /// <summary>
    /// The <c>assets/</c> folder: next to the executable (the build copies it there), else in the nearest folder
    /// above the executable or above <paramref name="startFolder"/> that has one (a checkout's root). Null if none.
    /// </summary>
    public static string? FindAssetsRoot(string? startFolder = null)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, startFolder ?? Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, AssetsFolderName);
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>The file of a data asset, after checking the name stays inside the data folder.</summary>
    /// <exception cref="ArgumentException">the name is rooted, climbs out, or has characters a data name never has.</exception>
    public string PathOf(string name)
    {
        if (!IsPlainName(name, out var why))
            throw new ArgumentException($"'{name}' is not a data asset name ({why}); use a relative name such as FacilityData/SpaData0.", nameof(name));
        var full = Path.GetFullPath(Path.Combine(DataRoot, name.Replace('/', Path.DirectorySeparatorChar) + Extension));
        if (!full.StartsWith(DataRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is outside the data folder.", nameof(name));
        return full;
    }

    public bool Exists(string name) => IsPlainName(name, out _) && File.Exists(PathOf(name));

    /// <summary>Reads a data asset or throws <see cref="AssetLoadException"/> saying what is wrong with it.</summary>
    public T Read<T>(string name, JsonTypeInfo<T> typeInfo) where T : class
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        string file;
        try
        {
            file = PathOf(name);
        }
        catch (ArgumentException ex)
        {
            throw new AssetLoadException(Path.Combine(DataRoot, name ?? ""), ex.Message, ex);
        }

        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new AssetLoadException(file, "the data asset is missing", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(file, "the file cannot be read: " + ex.Message, ex);
        }

        if (!RecordStore.TryParse(text, typeInfo, out var record, out var error)) throw new AssetLoadException(file, error);
        return record;
    }

    /// <summary>
    /// Reads a data asset; if it is missing or broken, logs one warning naming the file, the field and the fault,
    /// and returns <paramref name="defaults"/>. <paramref name="clamp"/> then brings values into range.
    /// </summary>
    public T Load<T>(string name, JsonTypeInfo<T> typeInfo, Func<T> defaults, Action<T>? clamp = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(defaults);
        T record;
        try
        {
            record = Read(name, typeInfo);
        }
        catch (AssetLoadException ex)
        {
            Log.Warning($"Data asset {ex.Message}; its defaults are used.");
            record = defaults();
        }
        clamp?.Invoke(record);
        return record;
    }

    private static bool IsPlainName(string? name, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(name)) { why = "it is empty"; return false; }
        if (name[0] == '/' || Path.IsPathRooted(name)) { why = "it is rooted"; return false; }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0) { why = "it has an empty part"; return false; }
            if (segment is "." or "..") { why = "it has a '" + segment + "' part"; return false; }
            foreach (var c in segment)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                {
                    why = $"it has the character '{c}'";
                    return false;
                }
            }
        }
        return true;
    }
}
