/*
 * Builds a one-line explanation of a failed parse from the path, position and message of a
 * JsonException. Describe joins the field, the place and the cause; the cause is found by matching
 * the English wording of the reader's message, so those patterns must follow that wording. A
 * message that matches none is passed on nearly as it stands.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Soakworks.Engine.Storage;

/// <summary>Turns a JSON reader error into "field 'x' (line 3, column 12): expected a whole number" for people.</summary>
internal static partial class JsonErrors
{
    public static string Describe(JsonException ex)
    {
        var field = FieldOf(ex.Path);
        var where = ex.LineNumber is long line
            ? $" (line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1})"
            : "";
        return $"{field}{where}: {WhatWentWrong(ex.Message)}";
    }

    private static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "the record";
        // "$.staff[2].name" gives "staff[2].name"; a root array's "$[0]" gives "[0]".
        var p = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        return $"field '{p}'";
    }

    private static string WhatWentWrong(string message)
    {
        // The reader appends " Path: ... | LineNumber: ... | BytePositionInLine: ..."; we say that ourselves.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        var core = (cut >= 0 ? message[..cut] : message).Trim();
        // Needs the position suffix cut off first, since the pattern is anchored at the end.
        var m = ConvertedTo().Match(core);
        if (m.Success) return "expected " + Expected(m.Groups[1].Value);
        if (core.Contains("does not contain any JSON tokens", StringComparison.Ordinal)) return "the text is empty";
        if (core.Contains("open JSON object or array", StringComparison.Ordinal) ||
            core.Contains("end of data", StringComparison.Ordinal))
            return "the text ends too early";
        return core.Replace('\n', ' ').Replace('\r', ' ');
    }

    private static string Expected(string typeName)
    {
        // Matched by prefix because type arguments follow the name, as in List`1[System.Int32].
        if (typeName.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) || typeName.EndsWith("[]", StringComparison.Ordinal))
            return "an array";
        if (typeName.StartsWith("System.Collections.Generic.Dictionary", StringComparison.Ordinal)) return "an object";
        return typeName switch
        {
            "System.Int32" => "a whole number from -2147483648 to 2147483647",
            "System.Int64" => "a whole number",
            "System.Single" or "System.Double" => "a number",
            "System.Boolean" => "true or false",
            "System.String" => "a text in quotes",
            "System.DateTime" or "System.DateTimeOffset" => "a date-time text such as \"2024-05-01T08:30:00\"",
            _ => "a valid " + ShortName(typeName),
        };
    }

    private static string ShortName(string typeName)
    {
        int dot = typeName.LastIndexOf('.');
        return dot >= 0 ? typeName[(dot + 1)..] : typeName;
    }

    /// <summary>
    /// The lazy group leaves out the sentence's final full stop: "System.Int32." captures
    /// "System.Int32".
    /// </summary>
    [GeneratedRegex(@"could not be converted to ([^\s]+?)\.?$")]
    private static partial Regex ConvertedTo();
}
