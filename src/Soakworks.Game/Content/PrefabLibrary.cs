using System.Reflection;
using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content;

/// <summary>
/// Every prefab by name. The builders of the game assembly (subclasses of <see cref="PrefabBuilder"/> and
/// <see cref="IPrefabSet"/> families) are found on first use; <see cref="Register"/> adds or replaces one.
/// </summary>
public static class PrefabLibrary
{
    private static readonly object s_lock = new();
    private static Dictionary<string, PrefabBuilder>? s_builders;
    private static readonly Dictionary<string, Prefab> s_templates = new(StringComparer.Ordinal);

    /// <summary>Adds a builder, replacing one of the same name.</summary>
    public static void Register(PrefabBuilder builder)
    {
        lock (s_lock)
        {
            Builders()[builder.name] = builder;
            s_templates.Remove(builder.name);
        }
    }

    public static PrefabBuilder? Find(string name)
    {
        lock (s_lock) return Builders().TryGetValue(name, out var b) ? b : null;
    }

    public static bool Has(string name) => Find(name) != null;

    /// <summary>The prefab as an engine template (an empty placement), for pools and code that copies it.</summary>
    public static Prefab? Get(string name)
    {
        lock (s_lock)
        {
            if (s_templates.TryGetValue(name, out var t)) return t;
            if (!Builders().TryGetValue(name, out var builder)) return null;
            t = new Prefab(name, parent => builder.Build(Placement.Empty(name), parent));
            s_templates[name] = t;
            return t;
        }
    }

    public static IReadOnlyList<string> Names
    {
        get { lock (s_lock) return Builders().Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    private static Dictionary<string, PrefabBuilder> Builders() => s_builders ??= Discover();

    private static Dictionary<string, PrefabBuilder> Discover()
    {
        var found = new Dictionary<string, PrefabBuilder>(StringComparer.Ordinal);
        var from = new Dictionary<string, Type>(StringComparer.Ordinal);
        var types = typeof(PrefabLibrary).Assembly.GetTypes();
        Array.Sort(types, static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (var type in types)
        {
            if (type.IsAbstract || type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) == null) continue;
            if (typeof(PrefabBuilder).IsAssignableFrom(type))
                Add((PrefabBuilder)Activator.CreateInstance(type)!, type);
            else if (typeof(IPrefabSet).IsAssignableFrom(type))
                foreach (var b in ((IPrefabSet)Activator.CreateInstance(type)!).Builders()) Add(b, type);
        }
        return found;

        void Add(PrefabBuilder b, Type type)
        {
            // Two builders of one name is a mistake in the code, not in a map: say so at once.
            if (from.TryGetValue(b.name, out var other))
                throw new InvalidOperationException($"Prefab '{b.name}' is built by both {other.FullName} and {type.FullName}.");
            from[b.name] = type;
            found[b.name] = b;
        }
    }
}
