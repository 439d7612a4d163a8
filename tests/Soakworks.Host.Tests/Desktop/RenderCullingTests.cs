/*
 * Checks the geometry the renderer relies on, using plain numbers and no GPU. Back-face culling is
 * judged by naming the face each kept triangle lies on, and the frustum's box test by comparing it
 * with a sphere test and with projected corners. The shadow plane is compared with the depth of
 * points projected through the same camera, and corner segments with the arc error they leave. The
 * random cases use fixed seeds, so a failure repeats.
 */
using System.Numerics;
using Soakworks.Desktop.Rendering;
using Soakworks.Desktop.Ui;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>What the renderer leaves out before the GPU sees it, and the plane depth drop shadows share.</summary>
public sealed class RenderCullingTests
{
    [Theory]
    // eye → the faces of a unit cube at the origin that stay (+X −X +Y −Y +Z −Z)
    [InlineData(5f, 0f, 0f, "+X")]
    [InlineData(-5f, 0f, 0f, "-X")]
    [InlineData(0f, 5f, 0f, "+Y")]
    [InlineData(5f, 5f, 5f, "+X +Y +Z")]
    [InlineData(-3f, 8f, -2f, "-X +Y -Z")]
    [InlineData(0.1f, 0.2f, 0.3f, "")]  // inside: nothing faces the eye
    public void BackFaceCulling_KeepsExactlyTheFacesTurnedToTheEye(float x, float y, float z, string expected)
    {
        var batch = new MeshBatch();
        // Placed turned and mirrored, so the kept faces do not depend on the cube's own frame.
        var world = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateRotationY(-MathF.PI / 2);
        // The two quarter turns cancel out and leave a mirror in X, which reverses the winding of
        // the triangles. If facing came from an uncorrected winding, the opposite faces would be
        // kept.
        batch.Add(PrimitiveMeshes.Build(new ShapeKey(PrimitiveShape.Box, Vector3.One, 0, 0, 0, false)), world, 255, 255, 255, 255, 0);
        var chunk = batch[0];
        chunk.CullBackFaces(new Vector3(x, y, z));

        var kept = new SortedSet<string>(StringComparer.Ordinal);
        var p = chunk.positions;
        for (int i = 0; i < chunk.facingCount; i += 3)
        {
            // The mean of a triangle's corners lies on its face: on +X it is 0.5 in X and only a
            // sixth from zero on the other axes, so the largest axis names the face.
            var centre = Vector3.Zero;
            for (int k = 0; k < 3; k++)
            {
                int v = chunk.facing[i + k];
                centre += new Vector3(p[v * 3], p[v * 3 + 1], p[v * 3 + 2]) / 3f;
            }
            kept.Add(FaceOf(centre));
        }
        var want = new SortedSet<string>(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        Assert.Equal(want, kept);
        // The set above hides a missing or doubled triangle, so the indices are counted too: three
        // faces give 3 × 2 × 3 = 18.
        Assert.Equal(want.Count * 2 * 3, chunk.facingCount); // whole faces: both triangles of each
    }

    [Fact]
    public void TheBoxTest_NeverDropsABoxInView_AndDropsWhatASphereAroundItKeeps()
    {
        var rot = EulerMath.FromEuler(50f, 0f, 0f);
        var eye = new Vector3(0f, 17.6f, -24.8f);
        // Vectors multiply from the left, so the world is first moved to put the eye at the origin
        // and then turned against the camera's rotation.
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        var viewProjection = view * Camera.Perspective(54f, 9f / 16f, 0.3f, 1000f);
        var frustum = Frustum.FromViewProjection(viewProjection);
        var random = new Soakworks.Engine.Randomness.GameRandom(7);
        int tighter = 0;
        for (int i = 0; i < 2000; i++)
        {
            var centre = new Vector3(random.Range(-40f, 40f), random.Range(0f, 3f), random.Range(-30f, 70f));
            var half = new Vector3(random.Range(0.1f, 4f), random.Range(0.01f, 2f), random.Range(0.1f, 4f));
            Vector3 min = centre - half, max = centre + half;
            bool box = frustum.SeesBox(min, max);
            // Half the box's diagonal as radius makes the sphere enclose the box, so whatever sees
            // the box must see the sphere too.
            bool sphere = frustum.Sees(centre, half.Length());
            Assert.False(box && !sphere, "the box test kept what the sphere around it does not reach");
            if (sphere && !box) tighter++;
            // Any corner on screen in front of the eye: the box is seen.
            for (int k = 0; k < 8; k++)
            {
                // The three bits of k choose min or max per axis: k = 5 is max X, min Y, max Z.
                var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
                var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
                // This proves visibility in one direction only: a large box may cross the view
                // with no corner in it, so nothing is asked when no corner passes. W is the depth
                // in front of the eye, and 0.3 is the near distance given above.
                if (clip.W > 0.3f && MathF.Abs(clip.X) < clip.W && MathF.Abs(clip.Y) < clip.W) Assert.True(box, $"a box with a corner in view at {corner} was dropped");
            }
        }
        // Without this count, a box test no sharper than the sphere would pass as well.
        Assert.True(tighter > 20, $"only {tighter} boxes fewer than the sphere test keeps");
    }

    private static string FaceOf(Vector3 c)
    {
        // Ties go to X, then Y, so a point always gets exactly one name.
        var a = Vector3.Abs(c);
        if (a.X >= a.Y && a.X >= a.Z) return c.X > 0 ? "+X" : "-X";
        if (a.Y >= a.Z) return c.Y > 0 ? "+Y" : "-Y";
        return c.Z > 0 ? "+Z" : "-Z";
    }

    [Theory]
    // camera pitch (degrees down), yaw, distance, field of view, target size
    [InlineData(50f, 0f, 24f, 40f, 540, 960)]
    [InlineData(35f, 30f, 12f, 60f, 1080, 1920)]
    [InlineData(80f, -120f, 60f, 15f, 300, 533)]
    public void ShadowDepthPlane_GivesEveryPlanePointItsProjectedDepth(float pitch, float yaw, float distance, float fov, int width, int height)
    {
        var rot = EulerMath.FromEuler(pitch, yaw, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        // Backs the eye away from (2, 0, -3) along the view direction, which puts that point
        // mid-view; the samples below are scattered around it.
        var eye = new Vector3(2f, 0f, -3f) - forward * distance;
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        var proj = Camera.Perspective(fov, (float)width / height, 0.3f, 1000f);
        const float h = 0.012f;
        // The result holds depth as a linear function of pixel position: X per pixel across, Y per
        // pixel up, Z at pixel (0, 0).
        Assert.True(ShadowShader.DepthPlane(h, eye, rot, view, proj, width, height, out var plane));

        var random = new Soakworks.Engine.Randomness.GameRandom(3);
        int checkedPoints = 0;
        for (int i = 0; i < 200; i++)
        {
            // Half the view's height at the target's distance, made half as large again so the
            // samples reach past the edges; those that miss the view are skipped.
            float spread = distance * MathF.Tan(fov * EulerMath.Deg2Rad * 0.5f) * 1.5f;
            var world = new Vector3(2f + random.Range(-spread, spread), h, -3f + random.Range(-spread, spread));
            var clip = Vector4.Transform(new Vector4(world, 1f), view * proj);
            // Points behind the eye or very close to it must go before the division by W, which
            // would flip them or blow them up.
            if (clip.W <= 0.5f) continue;
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            if (MathF.Abs(ndc.X) > 1 || MathF.Abs(ndc.Y) > 1) continue;
            float px = (ndc.X * 0.5f + 0.5f) * width, py = (ndc.Y * 0.5f + 0.5f) * height;
            // Clip depth runs from -1 to 1, while the depth buffer's runs from 0 to 1.
            float depth = ndc.Z * 0.5f + 0.5f;
            // Within a few units of a 24-bit depth buffer: far closer than the floor a hair below.
            Assert.InRange(plane.X * px + plane.Y * py + plane.Z - depth, -3e-7f, 3e-7f);
            checkedPoints++;
        }
        // Guards against a pass in which nearly every sample was skipped.
        Assert.True(checkedPoints > 20);
    }

    [Fact]
    public void ShadowDepthPlane_RefusesAViewThatMissesThePlane()
    {
        // Looking up from above the plane: no ray meets it in front.
        var rot = EulerMath.FromEuler(-30f, 0f, 0f);
        // Pitch counts downwards, so -30 tilts the view up, while the plane at height 0 lies 10
        // below the eye.
        var eye = new Vector3(0, 10, 0);
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        var proj = Camera.Perspective(40f, 0.5625f, 0.3f, 1000f);
        Assert.False(ShadowShader.DepthPlane(0f, eye, rot, view, proj, 540, 960, out _));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    [InlineData(7.5f)]
    [InlineData(32f)]
    [InlineData(150f)]
    public void CornerSegments_AreTheFewestThatStayWithinTheTolerance(float radiusPx)
    {
        int n = UiShapes.CornerSegments(radiusPx);
        // How far a chord strays from its arc at the middle. A quarter circle in segs pieces has a
        // half angle of π/4/segs per piece; radius 32 in 4 pieces strays 32 × (1 - cos 11.25°),
        // about 0.61 px.
        static float Stray(float r, int segs) => r * (1f - MathF.Cos(MathF.PI / 4f / segs));
        // From 12 segments on the tolerance is no longer demanded, so large radii may stray
        // further. The small addition allows for float rounding.
        if (n < 12) Assert.True(Stray(radiusPx, n) <= UiShapes.ArcTolerance + 1e-4f, $"{n} segments stray {Stray(radiusPx, n)} px");
        // One segment fewer must break the tolerance, which shows the count is the smallest. A
        // single segment has nothing below it to compare with, and zero would divide by zero.
        if (n > 1) Assert.True(Stray(radiusPx, n - 1) > UiShapes.ArcTolerance, $"{n - 1} segments would do");
    }
}
