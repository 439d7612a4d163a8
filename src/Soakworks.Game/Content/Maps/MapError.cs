using Soakworks.Engine.Core;

namespace Soakworks.Game.Content.Maps;

/// <summary>The one message a broken map file gives: the file, the object and the field, then what is wrong.</summary>
public static class MapError
{
    public static SceneBuildException At(string file, string? where, string? field, string problem)
    {
        var text = where == null ? $"Map file '{file}': {problem}"
            : field == null ? $"Map file '{file}', {where}: {problem}"
            : $"Map file '{file}', {where}, field '{field}': {problem}";
        return new SceneBuildException(text);
    }
}
