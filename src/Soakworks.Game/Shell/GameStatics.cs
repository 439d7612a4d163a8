using System.Reflection;

namespace Soakworks.Game.Shell;

/// <summary>
/// The game's singletons and shared fields are static, as its design has them. Tests and benchmarks that make
/// a fresh world call <see cref="ResetAll"/> first: every type of the game that has a static parameterless
/// <c>ResetStatics()</c> method gets it called, so a new feature only needs to add that method.
/// </summary>
internal static class GameStatics
{
    private static MethodInfo[]? s_resets;

    public static void ResetAll()
    {
        s_resets ??= Find();
        foreach (var m in s_resets) m.Invoke(null, null);
    }

    private static MethodInfo[] Find()
    {
        var list = new List<MethodInfo>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            var m = type.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m != null && !type.ContainsGenericParameters) list.Add(m);
        }
        return list.ToArray();
    }
}
