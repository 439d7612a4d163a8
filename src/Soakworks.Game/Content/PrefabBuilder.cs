using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content;

/// <summary>
/// Builds one kind of object tree, by name, for map files and for templates. A subclass with a public
/// parameterless constructor anywhere in the game assembly is found and registered by itself.
/// </summary>
public abstract class PrefabBuilder
{
    /// <summary>The name map files use in "prefab".</summary>
    public abstract string name { get; }

    /// <summary>The prefab's own fields in map files (beyond position, rotation, scale, number, price, flags, name, area).</summary>
    public virtual IReadOnlyList<PrefabField> fields => Array.Empty<PrefabField>();

    /// <summary>Entries of one group must not share a number (save keys are the kind plus the number). Kinds that
    /// several prefabs make (a male and a female shower room) return the same group.</summary>
    public virtual string numberGroup => name;

    public virtual bool requiresNumber => false;
    public virtual bool requiresPrice => false;

    /// <summary>Makes the tree under <paramref name="parent"/>; the loader then applies the placement's
    /// position, rotation and scale to the returned root.</summary>
    public abstract GameObject Build(Placement placement, Transform? parent);

    /// <summary>A builder from a function, for families of prefabs (see <see cref="IPrefabSet"/>) and tests.</summary>
    public static PrefabBuilder Of(string name, Func<Placement, Transform?, GameObject> build, params PrefabField[] fields) =>
        new FuncBuilder(name, build, fields);

    private sealed class FuncBuilder(string name, Func<Placement, Transform?, GameObject> build, PrefabField[] fields) : PrefabBuilder
    {
        public override string name { get; } = name;
        public override IReadOnlyList<PrefabField> fields { get; } = fields;
        public override GameObject Build(Placement placement, Transform? parent) => build(placement, parent);
    }
}

/// <summary>A family of prefabs registered together (one per facility kind, say); found like builders are.</summary>
public interface IPrefabSet
{
    IEnumerable<PrefabBuilder> Builders();
}
