using System.Text.Json.Serialization;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression.Tasks;

/// <summary>One daily task (also an element of the saved list "taskDataList").</summary>
public sealed class TaskData
{
    public TaskType taskType;
    public int curCount;
    public int requestCount;
    public bool isAcquired;

    public bool isComplete => curCount >= requestCount;
}

/// <summary>Source-generated JSON for the day's tasks (kinds as integers; unknown members are skipped).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(List<TaskData>))]
internal sealed partial class TaskRecords : JsonSerializerContext;
