using System.Text.Json;
using System.Text.Json.Nodes;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Headless;

/// <summary>The JSON summary written at exit by --report. Hosts fill the frame figures; the game adds its own.</summary>
internal sealed class RunReport
{
    private readonly List<double> _frameMs = new(4096);

    public long frames => _frameMs.Count;
    public double gameSeconds { get; set; }
    public double wallSeconds { get; set; }
    public int exceptions { get; set; }
    public JsonObject extra { get; } = new();

    public void AddFrame(double ms) => _frameMs.Add(ms);

    public double AverageMs()
    {
        if (_frameMs.Count == 0) return 0;
        double sum = 0;
        foreach (var v in _frameMs) sum += v;
        return sum / _frameMs.Count;
    }

    public double PercentileMs(double p)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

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
            ["exceptions"] = exceptions,
        };
        foreach (var kv in extra) o[kv.Key] = kv.Value?.DeepClone();
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    public void Write(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson());
    }
}
