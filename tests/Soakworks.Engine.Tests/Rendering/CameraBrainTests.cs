/*
 * Checks how a camera brain picks the live virtual camera and blends the real camera towards it.
 * Most blend tests build a Fixture, play a short script that switches virtual cameras and advances
 * time, and then read the camera's position, field of view or live camera name. Time passes only
 * through the script's ticks, so results can be worked out by hand. The remaining tests check
 * blend curves and the JSON form of the blend rules without a scene.
 */
using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.Tests.Rendering;

public sealed class CameraBrainTests
{
    // Virtual cameras of the fixture: name, x position, priority. All start inactive.
    private static readonly (string name, float x, int priority)[] s_cameras =
    {
        ("A", 0, 10), ("B", 10, 10), ("C", 20, 10), ("Low", 40, 5), ("High", 80, 20),
    };

    private sealed class Fixture
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world exists by the time the
        /// first GameObject is created.
        /// </summary>
        public readonly World world = new();
        public readonly CameraBrain brain;
        public readonly Camera camera;
        public readonly Dictionary<string, GameObject> vcams = new();

        public Fixture(string rules, float defaultSeconds)
        {
            var main = new GameObject("Main Camera");
            camera = main.AddComponent<Camera>();
            camera.isMain = true;
            brain = main.AddComponent<CameraBrain>();
            brain.defaultBlend = new CameraBlend(CameraBlendStyle.Linear, defaultSeconds);
            brain.customBlends = ParseRules(rules);
            foreach (var (name, x, priority) in s_cameras)
            {
                var go = new GameObject(name);
                // Deactivated before the component is added, so no virtual camera counts as
                // activated until the script says so. Activation order decides between equal
                // priorities.
                go.SetActive(false);
                go.transform.position = new Vector3(x, 5, 0);
                var v = go.AddComponent<VirtualCamera>();
                v.priority = priority;
                // Gives each camera its own field of view, such as 30 for A and 40 for B, so a
                // blend between two of them is visible in the lens as well.
                v.fieldOfView = 30 + x;
                vcams[name] = go;
            }
        }

        /// <summary>"on A; tick 0.5; off B" — each tick is one brain update of that many seconds.</summary>
        public void Run(string script)
        {
            foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // A command is a verb and one argument split by a single space. An unknown verb
                // throws, so a mistyped script cannot pass unnoticed.
                var parts = raw.Split(' ');
                switch (parts[0])
                {
                    case "on": vcams[parts[1]].SetActive(true); break;
                    case "off": vcams[parts[1]].SetActive(false); break;
                    // The invariant culture keeps "0.5" readable on machines that use a decimal
                    // comma.
                    case "tick": brain.ManualUpdate(float.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                    default: throw new ArgumentException(raw);
                }
            }
        }
    }

    /// <summary>"A>B Cut 0, *>B Linear 4": from, to, style, seconds.</summary>
    private static CameraBlendSettings ParseRules(string rules)
    {
        var s = new CameraBlendSettings();
        foreach (var r in rules.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits into the pair, the style and the seconds; the pair is then cut at '>' into
            // from and to.
            var p = r.Split(' ');
            var pair = p[0].Split('>');
            string Name(string n) => n == "*" ? CameraBlendSettings.AnyCamera : n;
            s.Add(Name(pair[0]), Name(pair[1]), new CameraBlend(Enum.Parse<CameraBlendStyle>(p[1]), float.Parse(p[2], CultureInfo.InvariantCulture)));
        }
        return s;
    }

    /// <summary>
    /// The expected x identifies the rule that was used. A stands at 0 and B at 10, so one second
    /// into a linear blend gives 5 with the 2 s default and 2.5 with a 4 s rule, while a cut or a 1
    /// s rule gives 10. The opening tick of 0.1 settles the view on the first camera before the
    /// change.
    /// </summary>
    [Theory]
    // The first camera of a scene is taken at once; with no custom rule the default (linear, 2 s) applies.
    [InlineData("", "on A; tick 0.1", 0f, "A")]
    [InlineData("", "on A; tick 0.1; on B; tick 1", 5f, "B")]
    [InlineData("", "on A; tick 0.1; on B; tick 1; tick 1", 10f, "B")]
    // An exact pair beats the wildcards; any-to-target beats source-to-any.
    [InlineData("A>B Linear 4, *>B Cut 0, A>* Cut 0", "on A; tick 0.1; on B; tick 1", 2.5f, "B")]
    [InlineData("A>* Linear 1, *>B Linear 4", "on A; tick 0.1; on B; tick 1", 2.5f, "B")]
    [InlineData("A>* Linear 4", "on A; tick 0.1; on B; tick 1", 2.5f, "B")]
    [InlineData("A>B Cut 0", "on A; tick 0.1; on B; tick 0.01", 10f, "B")]
    [InlineData("A>C Cut 0", "on A; tick 0.1; on B; tick 1", 5f, "B")]
    // Deactivating the live camera blends back to the one before it, by the rule for that direction.
    [InlineData("B>A Linear 1", "on A; tick 0.1; on B; tick 2; off B; tick 0.5", 5f, "A")]
    [InlineData("B>A Cut 0", "on A; tick 0.1; on B; tick 2; off B; tick 0.01", 0f, "A")]
    // Priority first, then the most recent activation among equals.
    [InlineData("", "on A; tick 0.1; on Low; tick 5", 0f, "A")]
    [InlineData("", "on A; tick 0.1; on High; tick 5; on B; tick 5", 80f, "High")]
    [InlineData("", "on B; tick 0.1; on A; tick 5", 0f, "A")]
    [InlineData("", "on B; on A; tick 0.1; off A; tick 5", 10f, "B")]
    // A change in the middle of a blend starts from where the view is (5), not from either camera.
    [InlineData("*>C Linear 1", "on A; tick 0.1; on B; tick 1; on C; tick 0.5", 12.5f, "C")]
    // Blending back mid-way: from the present view to the previous camera.
    [InlineData("B>A Linear 1", "on A; tick 0.1; on B; tick 1; off B; tick 0.5", 2.5f, "A")]
    // No active camera: the camera stays where it was last put.
    [InlineData("", "on B; tick 0.1; off B; tick 1", 10f, null)]
    public void Blends_FollowTheRulesAndTheActivationOrder(string rules, string script, float expectedX, string? expectedLive)
    {
        var f = new Fixture(rules, defaultSeconds: 2f);
        f.Run(script);
        Assert.Equal(expectedX, f.camera.transform.position.X, 3);
        // The live camera is the one being blended to, even halfway: the row with x = 5 already
        // expects B. With no active camera it is null.
        Assert.Equal(expectedLive, f.brain.activeVirtualCamera?.name);
    }

    [Fact]
    public void Blend_MixesFieldOfViewAndRotation_AndEndsExactlyOnTheTarget()
    {
        var f = new Fixture("", defaultSeconds: 1f);
        // A keeps its zero rotation, so halfway through the blend the pitch is 30, and the field
        // of view is 35.
        f.vcams["B"].transform.eulerAngles = new Vector3(60, 0, 0);
        f.Run("on A; tick 0.1; on B; tick 0.5");
        Assert.True(f.brain.isBlending);
        Assert.Equal((30f + 40f) / 2f, f.camera.fieldOfView, 3);
        Assert.Equal(30f, f.camera.transform.eulerAngles.X, 1);
        // Two ticks of 0.5 add up to exactly the blend time. The blend must end on that tick, not
        // on the next one.
        f.Run("tick 0.5");
        Assert.False(f.brain.isBlending);
        Assert.Equal(40f, f.camera.fieldOfView, 3);
        Assert.Equal(60f, f.camera.transform.eulerAngles.X, 1);
    }

    [Fact]
    public void FollowCamera_TracksItsTargetDuringAndAfterTheBlend()
    {
        var f = new Fixture("", defaultSeconds: 1f);
        var player = new GameObject("Player");
        var follow = f.vcams["B"].GetComponent<VirtualCamera>()!;
        // The followed target plus the offset replaces B's own place at x = 10, so the camera ends
        // at the offset while the player stands at the origin.
        follow.follow = player.transform;
        follow.followOffset = new Vector3(0, 10, -10);
        f.Run("on A; tick 0.1; on B; tick 1");
        Assert.Equal(new Vector3(0, 10, -10), f.camera.transform.position);
        // With the blend over, one short tick must put the camera at (3, 0, 4) + (0, 10, -10) =
        // (3, 10, -6), with no lag behind the target.
        player.transform.position = new Vector3(3, 0, 4);
        f.Run("tick 0.1");
        Assert.Equal(new Vector3(3, 10, -6), f.camera.transform.position);
    }

    /// <summary>
    /// The EaseInOut values fit 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. A cut has
    /// full weight from time 0, and a time past the end stays at 1.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Linear, 0.25f, 0.25f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.5f, 0.5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(CameraBlendStyle.EaseIn, 0.5f, 0.25f)]
    [InlineData(CameraBlendStyle.EaseOut, 0.5f, 0.75f)]
    [InlineData(CameraBlendStyle.Cut, 0f, 1f)]
    [InlineData(CameraBlendStyle.Linear, 2f, 1f)]
    public void BlendCurves(CameraBlendStyle style, float t, float weight) =>
        Assert.Equal(weight, new CameraBlend(style, 1f).Weight(t), 4);

    /// <summary>
    /// Both "*" and "ANY CAMERA" stand for any source, and an entry may leave out its style. The
    /// exact pair wins over the wildcard for A, C falls to the wildcard, and an empty list returns
    /// the 9 s default passed in.
    /// </summary>
    [Theory]
    [InlineData("""[{"from":"A","to":"B","style":"Linear","time":0.5},{"from":"*","to":"B","time":3}]""", "A", "B", 0.5f)]
    [InlineData("""[{"from":"A","to":"B","style":"Linear","time":0.5},{"from":"*","to":"B","time":3}]""", "C", "B", 3f)]
    [InlineData("""[{"from":"ANY CAMERA","to":"Q","time":1.5}]""", "Z", "Q", 1.5f)]
    [InlineData("[]", "A", "B", 9f)]
    public void Settings_ParseFromJson(string json, string from, string to, float seconds) =>
        Assert.Equal(seconds, CameraBlendSettings.Parse(json).GetBlend(from, to, new CameraBlend(CameraBlendStyle.Linear, 9f)).time);

    /// <summary>
    /// Entries are counted from 0. The row with a negative time has a valid first entry, so "blend
    /// 1" shows that the index follows the broken one.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("{}", "list of blends")]
    [InlineData("""[{"to":"B","time":1}]""", "blend 0: 'from'")]
    [InlineData("""[{"from":"A","to":"B","time":1},{"from":"A","to":"B","time":-1}]""", "blend 1: 'time'")]
    [InlineData("""[{"from":"A","to":"B","style":"Wobble","time":1}]""", "blend 0: 'style'")]
    public void Settings_RejectBrokenFilesNamingTheEntry(string json, string message)
    {
        // The second argument is a source name, which must appear in the message so the reader
        // knows which data to correct.
        var e = Assert.Throws<FormatException>(() => CameraBlendSettings.Parse(json, "Data/CameraBlends"));
        Assert.Contains("Data/CameraBlends", e.Message);
        Assert.Contains(message, e.Message);
    }
}
