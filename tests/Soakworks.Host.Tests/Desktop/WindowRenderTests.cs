using System.Diagnostics;
using System.Text.Json;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>Opens the real window (in a child process, as a player would start it) and looks at what it drew.</summary>
public sealed class WindowRenderTests
{
    private static (int code, string output) RunGame(params string[] args) =>
        RunProgram(typeof(Soakworks.Desktop.ViewLayout).Assembly.Location, args);

    private static (int code, string output) RunProgram(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [DisplayFact]
    public void Screenshot_OfTheTestScene_IsAFullLitPicture()
    {
        var dir = Directory.CreateTempSubdirectory("soakworks-shot");
        try
        {
            string shot = Path.Combine(dir.FullName, "shot.png"), report = Path.Combine(dir.FullName, "report.json");
            var (code, output) = RunGame("--map", "Sample", "--data-dir", dir.FullName, "--screenshot", shot, "--frames", "30", "--report", report);
            Assert.True(code == 0, output);

            var (w, h, px) = PngReader.Read(shot);
            Assert.Equal((540, 960), (w, h)); // the game view, not the window

            // Not blank: many distinct colours, spread over the picture, and no transparent holes.
            var colours = new HashSet<int>();
            long sum = 0, sumSq = 0;
            int transparent = 0;
            for (int i = 0; i < px.Length; i += 4)
            {
                colours.Add((px[i] >> 3) << 10 | (px[i + 1] >> 3) << 5 | (px[i + 2] >> 3));
                int lum = (px[i] * 3 + px[i + 1] * 6 + px[i + 2]) / 10;
                sum += lum;
                sumSq += lum * lum;
                if (px[i + 3] != 255) transparent++;
            }
            int n = w * h;
            double mean = (double)sum / n, sd = Math.Sqrt((double)sumSq / n - mean * mean);
            Assert.True(colours.Count > 200, $"only {colours.Count} colours");
            Assert.True(sd > 12, $"luminance spread {sd:F1}: a flat picture");
            Assert.Equal(0, transparent);
            // Each quarter of the view holds something different from the others' average: no empty half.
            Assert.True(QuarterColours(px, w, h).Min() > 20, "a quarter of the view is one flat colour");

            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var render = json.RootElement.GetProperty("render");
            Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt32());
            Assert.InRange(render.GetProperty("drawCalls").GetDouble(), 3, 300);
            Assert.True(render.GetProperty("triangles").GetInt64() > 1000);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // The GL calls run on a thread of their own, from what the main thread prepared: the first map with its
    // figures, shadows, particles and interface must come out the same as when the main thread draws it all.
    [DisplayFact]
    public void TheGlThread_DrawsTheFirstMap_PixelForPixel_AsTheMainThreadDoes()
    {
        var dir = Directory.CreateTempSubdirectory("soakworks-glthread");
        try
        {
            var pictures = new List<byte[]>();
            var glMs = new List<double>();
            foreach (var extra in new[] { Array.Empty<string>(), ["--no-gl-thread"] })
            {
                string run = Path.Combine(dir.FullName, $"run{pictures.Count}"), shot = run + ".png", report = run + ".json";
                var (code, output) = RunGame(["--map", "Scene1", "--seed", "3", "--data-dir", run, "--screenshot", shot, "--frames", "240", "--report", report, .. extra]);
                Assert.True(code == 0, output);
                var (w, h, px) = PngReader.Read(shot);
                Assert.Equal((540, 960), (w, h));
                pictures.Add(px);
                using var json = JsonDocument.Parse(File.ReadAllText(report));
                glMs.Add(json.RootElement.GetProperty("render").GetProperty("glThreadMsPerFrame").GetDouble());
            }
            Assert.True(glMs[0] > 0, "the GL calls did not get a thread of their own");
            Assert.Equal(-1, glMs[1]);
            int differ = 0;
            for (int i = 0; i < pictures[0].Length; i++) if (pictures[0][i] != pictures[1][i]) differ++;
            Assert.True(differ == 0, $"{differ} bytes of the picture differ");
            Assert.True(QuarterColours(pictures[0], 540, 960).Min() > 20, "a quarter of the view is one flat colour");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // A start as a player sees it (paced, no screenshot): the loading screen stays its 2.2 s however soon the map
    // behind it is ready, the report counts it from the first frame, and the C heap's free pages (glibc's) go back
    // meanwhile, on each thread that shows frames.
    [DisplayFact]
    public void TheLoadingScreen_StaysItsTime_TheCHeapsFreePagesGoBack_AndTheFrameThreadsRunOnTime()
    {
        var dir = Directory.CreateTempSubdirectory("soakworks-start");
        bool granted = FrameThreadsTests.Granted();
        try
        {
            foreach (var extra in new[] { Array.Empty<string>(), ["--no-gl-thread"] })
            {
                string report = Path.Combine(dir.FullName, $"r{extra.Length}.json");
                var (code, output) = RunGame(["--map", "Scene1", "--data-dir", Path.Combine(dir.FullName, $"save{extra.Length}"), "--frames", "200", "--report", report, .. extra]);
                Assert.True(code == 0, output);
                using var json = JsonDocument.Parse(File.ReadAllText(report));
                var startup = json.RootElement.GetProperty("startup");
                double first = startup.GetProperty("firstFrameSeconds").GetDouble(), map = startup.GetProperty("mapSeconds").GetDouble();
                double shown = startup.GetProperty("loadingShownSeconds").GetDouble();
                // The loading screen stays 2.2 s from its first tick; its first frame shows a little after that
                // tick (the frame's own drawing, longer on a loaded machine).
                Assert.True(first > 0 && map > first && shown >= 2.0 && Math.Abs(map - first - shown) < 0.002,
                    $"first frame {first} s, the map's {map} s, the loading screen shown {shown} s");
                var render = json.RootElement.GetProperty("render");
                if (OperatingSystem.IsLinux())
                    Assert.True(render.GetProperty("heapReturns").GetInt32() >= 1, "the C heap's free pages never went back");
                // The capped loop's thread and the GL thread (when it has one) run at real-time priority where
                // the system grants it.
                int realtime = render.GetProperty("realtimeThreads").GetInt32();
                if (granted) Assert.True(realtime >= (extra.Length == 0 ? 2 : 1), $"{realtime} threads at real-time priority");
                else Assert.Equal(0, realtime);
                // And the software GL's rasterisers, every one found.
                int rasterisers = render.GetProperty("rasteriserThreads").GetInt32();
                Assert.Equal(granted ? rasterisers : 0, render.GetProperty("realtimeRasterisers").GetInt32());
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // The window opens hidden while the save is read beside it: a save that cannot be used still ends the start
    // with its one line and exit 1, and no window is shown or complained about.
    [DisplayFact]
    public void ASaveThatCannotBeUsed_EndsTheStartWithOneLine_BeforeAnyWindowShows()
    {
        var dir = Directory.CreateTempSubdirectory("soakworks-nosave");
        try
        {
            var file = Path.Combine(dir.FullName, "a file");
            File.WriteAllText(file, "");
            var held = Path.Combine(dir.FullName, "held");
            using var store = Soakworks.Engine.Storage.SqliteKeyValueStore.Open(held);
            foreach (var (folder, says) in new[] { (file, "cannot be used"), (held, "in use by another running Soakworks") })
            {
                var (code, output) = RunGame("--map", "Scene1", "--data-dir", folder, "--frames", "30");
                Assert.True(code == 1, output);
                var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                var line = Assert.Single(lines);
                Assert.StartsWith("soakworks: ", line, StringComparison.Ordinal);
                Assert.Contains(says, line, StringComparison.Ordinal);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [DisplayFact]
    public void AStart_LeavesTheNextARecordOfWhatItCompiled_AndAnUnreadableRecordIsPassedOver()
    {
        var dir = Directory.CreateTempSubdirectory("soakworks-jit");
        try
        {
            var record = Path.Combine(dir.FullName, Soakworks.Desktop.StartupProfile.FileName);
            var junk = new byte[4096];
            new Random(5).NextBytes(junk);
            File.WriteAllBytes(record, junk);
            string shot = Path.Combine(dir.FullName, "shot.png");
            for (int run = 0; run < 2; run++)
            {
                var (code, output) = RunGame("--map", "Sample", "--data-dir", dir.FullName, "--screenshot", shot, "--frames", "30");
                Assert.True(code == 0, output);
                var written = File.ReadAllBytes(record);
                Assert.True(written.Length > 1000 && !written.AsSpan().SequenceEqual(junk), $"run {run}: the record is {written.Length} bytes");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [DisplayFact]
    public void ABrokenMapNextToTheProgram_IsShownInTheWindow_AndTheExitCodeSaysSo()
    {
        var dir = Directory.CreateTempSubdirectory("soakworks-broken");
        try
        {
            // The program as installed, with its first map file broken by hand.
            var install = Path.Combine(dir.FullName, "game");
            CopyFolder(AppContext.BaseDirectory, install);
            File.WriteAllText(Path.Combine(install, "assets", "maps", "Scene1.json"), """{ "objects": [ { "prefab": "Floor", "size": [10, 0] } ] }""");
            string shot = Path.Combine(dir.FullName, "shot.png");

            var (code, output) = RunProgram(Path.Combine(install, "Soakworks.dll"),
                "--map", "Scene1", "--data-dir", Path.Combine(dir.FullName, "save"), "--screenshot", shot, "--frames", "240");

            Assert.Equal(1, code);
            const string message = "maps/Scene1.json', objects[0] (Floor), field 'size': expected [x, y, z], found a list of 2";
            Assert.Single(output.Split('\n'), l => l.Contains(message, StringComparison.Ordinal));

            // The loading screen stays with the message card in the bar's place: a wide light card across the
            // lower middle of the view, where the loading screen is otherwise blue sky.
            var (w, h, px) = PngReader.Read(shot);
            int card = 0, probes = 0;
            for (int y = h * 60 / 100; y < h * 80 / 100; y += 4)
            {
                for (int x = w * 15 / 100; x < w * 85 / 100; x += 4)
                {
                    int i = (y * w + x) * 4;
                    probes++;
                    if (px[i] > 230 && px[i + 1] > 225 && px[i + 2] > 210) card++;
                }
            }
            Assert.True(card > probes * 6 / 10, $"the message card covers {card} of {probes} probes");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from)) CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
    }

    private static int[] QuarterColours(byte[] px, int w, int h)
    {
        var sets = new HashSet<int>[4];
        for (int q = 0; q < 4; q++) sets[q] = new HashSet<int>();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                int q = (y < h / 2 ? 0 : 2) + (x < w / 2 ? 0 : 1);
                sets[q].Add((px[i] >> 3) << 10 | (px[i + 1] >> 3) << 5 | (px[i + 2] >> 3));
            }
        }
        return sets.Select(s => s.Count).ToArray();
    }
}
