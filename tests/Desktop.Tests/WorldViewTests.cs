/*
 * Compares two projections of the same world points: the engine camera's WorldToScreen and
 * Raylib's, given the view that WorldRenderer.ViewOf builds from that camera. Points are picked in
 * camera space, moved to world space by the camera's transform, and compared in pixels.
 */
using System.Numerics;
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Tests;

[Collection("Engine")]
public sealed class WorldViewTests
{
    // What the window draws at a point must be where the engine thinks it is, or taps and world panels miss.
    [Theory]
    [InlineData(0f, 12f, -15f, 40f, 0f, 55f)]
    [InlineData(3f, 5f, 2f, 15f, 130f, 70f)]
    [InlineData(-4f, 20f, 8f, 80f, -35f, 40f)]
    public void TheDrawnViewPutsWorldPointsWhereTheEngineCameraSeesThem(float x, float y, float z, float pitch, float yaw, float fov)
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Camera");
        obj.transform.localPosition = new Vector3(x, y, z);
        obj.transform.localEulerAngles = new Vector3(pitch, yaw, 0f);
        var camera = obj.AddComponent<Engine.Camera>();
        camera.fieldOfView = fov;
        camera.pixelWidth = 578;
        camera.pixelHeight = 1244;
        var view = WorldRenderer.ViewOf(camera);

        // A fixed seed gives the same points on every run.
        var random = new System.Random(7);
        var checkedPoints = 0;
        for (var i = 0; i < 40; i++)
        {
            // Sideways offsets run from -4 to 4 and depth from 3 to 23, which keeps points off the
            // camera's own plane, where a projection breaks down.
            var local = new Vector3(random.NextSingle() * 8 - 4, random.NextSingle() * 8 - 4, 3 + random.NextSingle() * 20);
            var world = obj.transform.TransformPoint(local);
            var engineSees = camera.WorldToScreen(world);
            if (engineSees.X is < 0 or > 578 || engineSees.Y is < 0 or > 1244) continue;
            var drawn = Raylib.GetWorldToScreenEx(world, view, 578, 1244);
            Assert.Equal(engineSees.X, drawn.X, 0.5f);
            Assert.Equal(engineSees.Y, drawn.Y, 0.5f);
            checkedPoints++;
        }
        // Off-screen points are skipped above, so without this floor a camera that saw nothing
        // would pass.
        Assert.True(checkedPoints >= 10, $"only {checkedPoints} points fell on the screen");
    }
}
