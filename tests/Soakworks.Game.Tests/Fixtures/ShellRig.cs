/*
 * The constructor does all the work: it makes the world, registers the recording services and
 * scripted input, then loads a scene whose build callback creates the objects and fills in the
 * properties. Tests then drive the rig through Frames and Step, which forward to the shared
 * GameTestWorld. Dispose forwards there too and fails the test if the world caught an exception,
 * so hold the rig with using.
 */
using Soakworks.Engine.Audio;
using Soakworks.Engine.Core;
using Soakworks.Engine.Haptics;
using Soakworks.Engine.Input;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Hud;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Fixtures;

/// <summary>
/// A map scene with the main screen (the shell's managers, the HUD and the tip canvas), a main camera with a
/// follow camera, a recording audio device, recorded haptics and scripted input, already in play (one frame
/// stepped). <paramref name="extra"/> adds objects to the scene before it activates.
/// </summary>
public sealed class ShellRig : IDisposable
{
    public const float StartField = 40f;
    public static readonly System.Numerics.Vector3 CameraAngle = new(50, 45, 0);

    public ShellRig(string sceneName = "Scene1", Action<ShellRig>? extra = null, int width = 1080, int height = 1920,
        Action<World>? beforeLoad = null, bool dev = false, bool followCamera = true, Soakworks.Engine.Storage.IKeyValueStore? store = null)
    {
        // Constructing this makes the world current and points SceneData at the store, so
        // beforeLoad can already write saves that the scene will read as it starts.
        t = new GameTestWorld(store: store);
        world.Screen.width = width;
        world.Screen.height = height;
        world.Services.Set<IAudioPlayer>(audio);
        world.Services.Set<IHaptics>(haptics);
        if (dev) world.Services.Set(new DevOptions(true));
        world.InputSource = input;
        beforeLoad?.Invoke(world);
        // The camera, root and manager properties are null until this callback runs, so beforeLoad
        // is handed only the World and not the rig.
        t.Load(sceneName, _ =>
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camera = camGo.AddComponent<Camera>();
            camera.isMain = true;
            camGo.transform.eulerAngles = CameraAngle;
            camera.fieldOfView = StartField;
            brain = camGo.AddComponent<CameraBrain>();
            // Without the follow camera, follow stays null although its type is not nullable; such
            // a test must not touch it.
            if (followCamera)
            {
                var followGo = new GameObject(MainManager.MainFollowCameraName);
                follow = followGo.AddComponent<VirtualCamera>();
                follow.fieldOfView = StartField;
                followGo.transform.eulerAngles = CameraAngle;
            }
            root = PrefabLibrary.Find(MainScreenPrefab.PrefabName)!.Build(Placement.Empty(MainScreenPrefab.PrefabName), null);
            var managers = root.transform.Find("Managers")!.gameObject;
            main = managers.GetComponent<MainManager>()!;
            common = managers.GetComponent<Common>()!;
            screen = root.GetComponentInChildren<MainScreen>(includeInactive: true)!;
            // Runs last in the build, so extra can already use the cameras, main, common and
            // screen.
            extra?.Invoke(this);
        });
        // The manager found under "Managers" must also be the static instance; otherwise the test
        // and the game code would work on different objects.
        Assert.Same(main, MainManager.Instance);
        t.Frames(1);
    }

    public readonly GameTestWorld t;
    public readonly RecordingAudio audio = new();
    public readonly RecordingHaptics haptics = new();
    public readonly ScriptedInput input = new();

    public World world => t.world;
    public Camera camera { get; private set; } = null!;
    public CameraBrain brain { get; private set; } = null!;
    /// <summary>The main follow camera (null with <c>followCamera: false</c>).</summary>
    public VirtualCamera follow { get; private set; } = null!;
    public GameObject root { get; private set; } = null!;
    public MainManager main { get; private set; } = null!;
    public Common common { get; private set; } = null!;
    public MainScreen screen { get; private set; } = null!;

    public void Frames(int count) => t.Frames(count);

    public void Step(double seconds) => t.Step(seconds);

    public void Dispose() => t.Dispose();
}
