/*
 * Reads each named clip from the repository's sound folder and checks that it is a 16-bit PCM wave
 * of plausible length and loudness. The test walks the RIFF chunks itself, collecting the format
 * and the sample bytes, and only then works out duration and peak.
 */
using System.Buffers.Binary;

namespace Soakworks.Engine.Tests.Audio;

public sealed class SoundAssetTests
{
    /// <summary>
    /// Climbs from the test's output folder to the first parent that has both the solution file and
    /// assets/sounds, so it does not depend on the working directory.
    /// </summary>
    private static string SoundsDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets", "sounds");
            if (File.Exists(Path.Combine(d.FullName, "Soakworks.sln")) && Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("assets/sounds not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    // Every clip the game plays by name, the click, the footsteps and splash, and the music.
    [InlineData("click", 0.03, 1)]
    [InlineData("warming", 0.2, 1.5)]
    [InlineData("reward", 0.3, 2)]
    [InlineData("getMoney", 0.1, 1)]
    [InlineData("pushMoney", 0.1, 1)]
    [InlineData("upgrade", 0.2, 2)]
    [InlineData("unlock", 0.3, 2)]
    [InlineData("gashaponButton", 0.1, 1)]
    [InlineData("gashapon", 2, 5)]
    [InlineData("gashaponRoll", 0.2, 1.5)]
    [InlineData("gashaponReward", 0.5, 2.5)]
    [InlineData("fourleafClover", 0.3, 2)]
    [InlineData("runingShoes", 0.3, 2)]
    [InlineData("vacuumCleaner", 0.3, 2)]
    [InlineData("discountCoupon", 0.3, 2)]
    [InlineData("cannedSpinach", 0.3, 2)]
    [InlineData("safe", 0.3, 2)]
    [InlineData("getStuff", 0.1, 1)]
    [InlineData("pushStuff", 0.1, 1)]
    [InlineData("spring", 0.2, 1)]
    [InlineData("hire", 0.3, 2)]
    [InlineData("footstep", 0.05, 0.5)]
    [InlineData("splash", 0.2, 1.5)]
    [InlineData("bgm", 20, 30)]
    public void EverySoundIsAnAudiblePcmWave(string name, double minSeconds, double maxSeconds)
    {
        var bytes = File.ReadAllBytes(Path.Combine(SoundsDir(), name + ".wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The first chunk follows the 12-byte header: "RIFF", a 4-byte size and "WAVE".
        int pos = 12, rate = 0, channels = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 8))); // PCM
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 22));
            }
            else if (id == "data") pcm = bytes.AsSpan(pos + 8, len);
            // Chunks are padded to an even length that the size field leaves out: a 5-byte chunk
            // advances 8 + 5 + 1 = 14.
            pos += 8 + len + (len & 1);
        }
        // Also fails when no fmt chunk was found, as bits is then still 0. The 2 bytes per sample
        // used below rest on this check.
        Assert.Equal(16, bits);
        // For example, 88200 bytes of mono at 44100 Hz last 1 second.
        double seconds = pcm.Length / 2.0 / channels / rate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        int peak = 0;
        // Widened to int first, because Math.Abs throws on the short -32768. As an int it gives
        // 32768, which the range below rejects.
        for (int i = 0; i + 1 < pcm.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(pcm[i..])));
        Assert.InRange(peak, 8000, 32767); // audible, not clipped flat
    }
}
