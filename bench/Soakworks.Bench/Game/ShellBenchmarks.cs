/*
 * Measures whole-world frames of the main screen under two kinds of zoom input. Setup builds a
 * world with in-memory storage, silent audio and scripted input, registers and loads a small
 * scene, and runs 120 frames with two fingers down. Each benchmark then sets the input for one
 * frame and ticks the world once. Both share the step counter and the input object, so each sets
 * the finger state it needs before ticking.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Audio;
using Soakworks.Engine.Core;
using Soakworks.Engine.Haptics;
using Soakworks.Engine.Input;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Storage;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Hud;
using Soakworks.Game.Saves;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Bench.Game;

/// <summary>Frames of the main screen (HUD, managers, camera) while the player zooms: no allocation once warm.</summary>
[MemoryDiagnoser]
public class ShellBenchmarks
{
    private static readonly Vector2 P0 = new(300, 900);
    private World _world = null!;
    private ScriptedInput _input = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(1);
        SceneData.Use(_world, new MemoryKeyValueStore());
        SceneData.SetSceneID("Scene1");
        _world.Services.Set<IAudioPlayer>(new SilentAudio());
        _world.Services.Set<IHaptics>(new RecordingHaptics());
        _input = new ScriptedInput();
        _world.InputSource = _input;
        _world.Scenes.Register("Scene1", static _ =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.isMain = true;
            cam.gameObject.AddComponent<CameraBrain>();
            new GameObject(MainManager.MainFollowCameraName).AddComponent<VirtualCamera>();
            PrefabLibrary.Find(MainScreenPrefab.PrefabName)!.Build(Placement.Empty(MainScreenPrefab.PrefabName), null);
        });
        _world.Scenes.LoadSceneNow("Scene1");
        _input.PointerDown(P0);
        _input.SecondDown(P0 + new Vector2(200, 0));
        for (int i = 0; i < 120; i++) _world.Tick(1f / 60f);
    }


    /// <summary>One frame of the whole world with two fingers pinching in and out.</summary>
    [Benchmark]
    public void FrameWhileZooming()
    {
        // The step runs from 0 to 119, so the finger gap below goes from 200 at step 0 down to 140
        // at step 60 and back up to 199 at step 119, one unit a frame without a jump at the wrap.
        _step = (_step + 1) % 120;
        _input.PointerDown(P0);
        _input.SecondDown(P0 + new Vector2(140 + Math.Abs(_step - 60), 0));
        _world.Tick(1f / 60f);
    }

    /// <summary>One frame with a wheel notch (the zoom by ratio, fingers lifted) and a click sound.</summary>
    [Benchmark]
    public void FrameWithWheelAndClick()
    {
        _step = (_step + 1) % 2;
        _input.PointerUp();
        _input.SecondUp();
        // The two factors cancel out over a pair of frames, so the requested zoom does not drift
        // towards a limit.
        _input.pinchFactor = _step == 0 ? 1.1f : 1f / 1.1f;
        AudioManager.PlayClickSound();
        _world.Tick(1f / 60f);
    }
}
