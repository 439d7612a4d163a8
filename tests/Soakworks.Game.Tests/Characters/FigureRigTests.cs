/*
 * Checks that a figure's joints stay still while it cannot be seen and take up the current pose
 * once it shows again. Two stages with the same seed, figure and walk tick equally often; one is
 * hidden for a while and the other is the reference. Each stage has its own world, so the test
 * makes that world current before it ticks or changes it.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Characters.Figures;

namespace Soakworks.Game.Tests.Characters;

/// <summary>
/// A figure's limbs are posed only while it may show: not where nothing draws, not out of every camera's view.
/// Whenever it shows again it has the pose it would have had posed all along (its walk goes on unseen).
/// </summary>
public sealed class FigureRigTests
{
    private sealed class Stage
    {
        public readonly World world = new(seed: 5);
        public readonly Camera camera;
        public readonly FigureRig rig;
        public readonly AnimatorParameters parameters;

        public Stage()
        {
            world.Screen.width = 540;
            world.Screen.height = 960;
            var cam = new GameObject("camera");
            cam.transform.position = new Vector3(0f, 6f, -8f);
            cam.transform.LookAt(Vector3.Zero);
            camera = cam.AddComponent<Camera>();
            camera.isMain = true;
            var who = new GameObject("customer");
            parameters = who.AddComponent<AnimatorParameters>();
            rig = FigureBuilder.Build(who.transform, FigureLook.Attendant, parameters).model.GetComponent<FigureRig>()!;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) world.Tick(1f / 60f);
        }

        /// <summary>
        /// Samples a fresh array of rotation values, so an earlier sample does not change as the
        /// rig moves on.
        /// </summary>
        public Quaternion[] Joints() =>
            [rig.torso!.localRotation, rig.head!.localRotation, rig.armL!.localRotation, rig.armR!.localRotation,
             rig.thighL!.localRotation, rig.shinR!.localRotation, rig.body!.localRotation];
    }

    public enum Hidden { NothingDraws, CameraLooksAway }

    [Theory]
    [InlineData(Hidden.NothingDraws)]
    [InlineData(Hidden.CameraLooksAway)]
    public void AHiddenFigure_LeavesItsJoints_AndShowsTheCurrentPoseWhenSeenAgain(Hidden how)
    {
        var seen = new Stage();
        var hidden = new Stage();
        foreach (var s in new[] { seen, hidden })
        {
            s.world.MakeCurrent();
            s.parameters.SetBool("IsMove", true);
            s.parameters.SetFloat("MoveSpeed", 1.5f);
            s.Frames(10);
        }
        hidden.world.MakeCurrent();
        if (how == Hidden.NothingDraws) RenderScene.Of(hidden.world).drawn = false;
        else hidden.camera.transform.LookAt(new Vector3(0f, 6f, -30f));
        // This frame lets the hiding take effect before the joints are sampled.
        hidden.Frames(1);
        var left = hidden.Joints();
        hidden.Frames(40);
        Assert.False(hidden.rig.posed);
        Assert.Equal(left, hidden.Joints());

        seen.world.MakeCurrent();
        // 41 frames match the hidden stage's 1 + 40. With the shared first 10 and the last one,
        // both stages reach 52 ticks, so the final joints can be compared exactly.
        seen.Frames(41);
        Assert.True(seen.rig.posed);
        Assert.NotEqual(left, seen.Joints()); // the walk went on

        hidden.world.MakeCurrent();
        if (how == Hidden.NothingDraws) RenderScene.Of(hidden.world).drawn = true;
        else hidden.camera.transform.LookAt(Vector3.Zero);
        hidden.Frames(1);
        seen.world.MakeCurrent();
        seen.Frames(1);
        Assert.True(hidden.rig.posed);
        Assert.Equal(seen.Joints(), hidden.Joints());
    }
}
