namespace Soakworks.Engine.Assets;

/// <summary>A data asset is missing or unreadable; the message names the file, the field and what was wrong.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string file, string problem, Exception? inner = null)
        : base($"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }
    public string Problem { get; }
}
