/*
 * Gives the save tests a small record of public fields and its generated JSON metadata, for which
 * IncludeFields is needed because fields are skipped by default.
 */
using System.Text.Json.Serialization;

namespace Soakworks.Game.Tests.Shell;

public sealed class LevelsRecord
{
    public int speedLevel = 1;
    public int carryLevel = 1;
    public int collectLevel = 1;
}

[JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(LevelsRecord))]
internal sealed partial class ShellTestRecords : JsonSerializerContext;
