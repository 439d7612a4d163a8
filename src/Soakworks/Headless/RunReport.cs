using System.Text.Json;
using System.Text.Json.Nodes;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Headless;

/// <summary>The JSON summary written at exit by --report. Hosts fill the frame figures; the game adds its own.</summary>
internal sealed class RunReport
{
    private FrameTimes _frameMs = new();

    public long frames => _frameMs.count;
    public double gameSeconds { get; set; }
    public double wallSeconds { get; set; }
    public int exceptions { get; set; }
    public JsonObject extra { get; } = new();

    public void AddFrame(double ms) => _frameMs.Add(ms);

    /// <summary>Forgets the frames so far (a warm-up left out of the figures).</summary>
    public void ResetFrames() => _frameMs = new FrameTimes();

    public double AverageMs() => _frameMs.AverageMs();

    public double PercentileMs(double p) => _frameMs.PercentileMs(p);

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["version"] = ProductVersion.Text,
            ["gameSeconds"] = Math.Round(gameSeconds, 3),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["frames"] = frames,
            ["avgFrameMs"] = Math.Round(AverageMs(), 4),
            ["p99FrameMs"] = Math.Round(PercentileMs(0.99), 4),
            ["maxFrameMs"] = Math.Round(_frameMs.maxMs, 4),
            ["exceptions"] = exceptions,
        };
        foreach (var kv in extra) o[kv.Key] = kv.Value?.DeepClone();
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes the report; a refusal (the disk filled during the run) is one logged line and false.</summary>
    public bool Write(string path)
    {
        try
        {
            File.WriteAllText(path, ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Diagnostics.Log.Error($"The report {Path.GetFullPath(path)} could not be written ({e.Message.TrimEnd('.')}).");
            return false;
        }
    }
}
