using System.Reflection;

namespace Soakworks.Engine.Diagnostics;

/// <summary>The product's version, as set once for every assembly of the build.</summary>
public static class ProductVersion
{
    /// <summary>"0.1.0": the informational version without any build metadata after a '+'.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var v = typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(ProductVersion).Assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }
}
