/*
 * Runs the game as a child process, sends it a real signal and checks that it finishes in order.
 * StopWhenRunning starts the child, waits for its save file, signals it and returns its exit code
 * with its output. AssertEndedWell then checks the message and the report, and starts a second run
 * on the same save. Both work in one temporary directory that the calling test creates and
 * deletes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Soakworks.Host.Tests.Desktop;

namespace Soakworks.Host.Tests.Session;

/// <summary>A run asked to stop by the system (SIGTERM) or a terminal (SIGINT) ends as a closed window does.</summary>
public sealed class StopSignalTests
{
    private const int SigInt = 2, SigTerm = 15;

    /// <summary>
    /// The library is looked up at the first call, not when the class loads, so a test that returns
    /// early on another system never needs it.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private static (int code, string output) StopWhenRunning(int signal, string dir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(GameSession).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "xdg");
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs; a full pipe would block it, and it could
        // not end after the signal.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // Playing: its save has been written.
            var save = Path.Combine(dir, "save", "soakworks.db");
            // The wait ends at the save file, after 60 seconds, or as soon as the child exits, so
            // an early crash is reported without using up the whole minute.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(save) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(100);
            Thread.Sleep(1500);
            Assert.False(p.HasExited, "the run ended before it was stopped");
            Assert.Equal(0, Kill(p.Id, signal));
            Assert.True(p.WaitForExit(60_000), "the run did not end after the signal");
        }
        finally
        {
            // Reached with a live child only when a check above failed; it must not outlive the
            // test and keep using the directory about to be deleted.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static void AssertEndedWell(string dir, int code, string output, string signalName)
    {
        // The child's output serves as the failure message, since an exit code alone would not say
        // what went wrong.
        Assert.True(code == 0, output);
        Assert.Contains($"{signalName}: ending the run after this frame", output);
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "report.json")));
        Assert.True(json.RootElement.GetProperty("frames").GetInt64() > 0);
        // The save it closed opens again.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(GameSession).Assembly.Location);
        foreach (var a in new[] { "--headless", "--map", "Scene1", "--seconds", "1", "--data-dir", Path.Combine(dir, "save") }) psi.ArgumentList.Add(a);
        using var again = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end;
        // reading one after the other could leave the child blocked on the second.
        var err = again.StandardError.ReadToEndAsync();
        again.StandardOutput.ReadToEnd();
        Assert.True(again.WaitForExit(60_000));
        Assert.True(again.ExitCode == 0, err.Result);
    }

    [Theory]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigInt, "SIGINT")]
    public void Headless_StoppedBySignal_WritesItsReportAndClosesItsSave(int signal, string name)
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("soakworks-stop").FullName;
        try
        {
            var (code, output) = StopWhenRunning(signal, dir, "--headless", "--autoplay", "--map", "Scene1",
                "--data-dir", Path.Combine(dir, "save"), "--report", Path.Combine(dir, "report.json"));
            AssertEndedWell(dir, code, output, name);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void TheWindow_StoppedBySigterm_WritesItsReportAndClosesItsSave()
    {
        var dir = Directory.CreateTempSubdirectory("soakworks-stop").FullName;
        try
        {
            // Without --headless the run goes through the window, and without --autoplay nothing
            // is asked to play it.
            var (code, output) = StopWhenRunning(SigTerm, dir, "--map", "Scene1", "--data-dir", Path.Combine(dir, "save"),
                "--report", Path.Combine(dir, "report.json"));
            AssertEndedWell(dir, code, output, "SIGTERM");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
