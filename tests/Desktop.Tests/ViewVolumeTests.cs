using System.Numerics;
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

[Collection("Engine")]
public sealed class ViewVolumeTests
{
    private const int Width = 578;
    private const int Height = 1244;

    // Spheres placed in the camera's own space (x right, y up, z forward) at 20 units ahead, given by how far
    // their centre lies past the right or top edge of the view, in radii measured square to that edge.
    [Theory]
    [InlineData(0f, 0f, 20f, true)]            // in the middle
    [InlineData(-0.9f, 0f, 20f, true)]         // centre inside, near the right edge
    [InlineData(0.9f, 0f, 20f, true)]          // centre out past the right edge, the sphere still reaching in
    [InlineData(1.1f, 0f, 20f, false)]         // wholly past the right edge
    [InlineData(0f, 0.9f, 20f, true)]          // just over the top edge, reaching in
    [InlineData(0f, 1.1f, 20f, false)]         // wholly over the top edge
    [InlineData(0f, 0f, -20f, false)]          // behind the camera
    [InlineData(0f, 0f, 1003f, false)]         // beyond the far plane
    [InlineData(0f, 0f, 1000.5f, true)]        // straddling the far plane
    public void MeshesAreLeftOutOnlyWhenWhollyOutsideTheView(float pastSide, float pastTop, float depth, bool held)
    {
        using var host = new HeadlessHost();
        var (camera, volume) = View(host);
        const float radius = 1.5f;
        var halfHeight = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var halfWidth = halfHeight * Width / Height;
        var d = MathF.Abs(depth);
        // Distance along x (or y) past the edge that puts the centre a given distance square to the edge plane.
        var x = pastSide == 0f ? 0f : d * halfWidth + pastSide * radius / Cos(halfWidth);
        var y = pastTop == 0f ? 0f : d * halfHeight + pastTop * radius / Cos(halfHeight);
        var centre = camera.transform.TransformPoint(new Vector3(x, y, depth));
        var world = Matrix4x4.CreateScale(radius / 0.5f) * Matrix4x4.CreateTranslation(centre);

        Assert.Equal(held, volume.Holds(world, 0.5f, out _));
    }

    [Fact]
    public void ShownRadiusMatchesTheEngineCameraProjection()
    {
        using var host = new HeadlessHost();
        var (camera, volume) = View(host);
        foreach (var (distance, radius) in new[] { (10f, 0.5f), (30f, 2f), (80f, 1f) })
        {
            var centre = camera.transform.TransformPoint(new Vector3(0f, 0f, distance));
            var rim = camera.transform.TransformPoint(new Vector3(0f, radius, distance));
            var expected = camera.WorldToScreen(centre).Y - camera.WorldToScreen(rim).Y;

            Assert.True(volume.Holds(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(centre), 1f, out var pixels));
            Assert.Equal(expected, pixels, expected * 0.01f);
        }
    }

    // A post's facets show by its width alone: stretching it along its own upright axis leaves its section's
    // radius on screen as it was, while a ball or a capsule, round along its length too, counts every axis.
    [Theory]
    [InlineData(1f, 1f, 1f, true, 1f)]
    [InlineData(1f, 6f, 1f, true, 1f)]      // a tall post
    [InlineData(1f, 0.1f, 1f, true, 1f)]    // a flat disc
    [InlineData(2f, 6f, 1f, true, 2f)]      // wider one way than the other: the wider counts
    [InlineData(1f, 6f, 1f, false, 6f)]     // a shape round along its height too
    public void SectionRadiusOnScreenFollowsTheRoundAxes(float x, float y, float z, bool aboutUpright, float shownScale)
    {
        using var host = new HeadlessHost();
        var (camera, volume) = View(host);
        var centre = camera.transform.TransformPoint(new Vector3(0f, 0f, 25f));
        var turn = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        var world = Matrix4x4.CreateScale(x, y, z) * turn * Matrix4x4.CreateTranslation(centre);
        var unit = volume.Pixels(turn * Matrix4x4.CreateTranslation(centre), 0.5f);

        Assert.Equal(unit * shownScale, volume.SectionPixels(world, 0.5f, aboutUpright), unit * 0.001f);
    }

    private static float Cos(float tangent) => 1f / MathF.Sqrt(1f + tangent * tangent);

    private static (Engine.Camera camera, ViewVolume volume) View(HeadlessHost host)
    {
        var obj = host.Engine.CreateObject("Camera");
        obj.transform.localPosition = new Vector3(3f, 14f, -12f);
        obj.transform.localEulerAngles = new Vector3(40f, 25f, 0f);
        var camera = obj.AddComponent<Engine.Camera>();
        camera.fieldOfView = 55f;
        camera.pixelWidth = Width;
        camera.pixelHeight = Height;
        var volume = new ViewVolume();
        volume.Set(WorldRenderer.ViewOf(camera), camera.nearClipPlane, camera.farClipPlane, Width, Height);
        return (camera, volume);
    }
}
