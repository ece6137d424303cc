/*
 * Checks how Camera maps between world and screen, which camera is Camera.main, and how
 * VirtualCameraDriver moves a camera to the view of a virtual one. The two helpers place an
 * object, aim it and attach the component. Projection can be read straight after placing, but the
 * driver writes position, rotation and field of view as frames run, so its tests step the host
 * before comparing.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests.World;

[Collection("Engine")]
public sealed class CameraTests
{
    private static Camera AddCamera(HeadlessHost host, Vector3 at, Vector3 lookAt)
    {
        var obj = host.Engine.CreateObject("Main Camera");
        obj.transform.position = at;
        obj.transform.LookAt(lookAt);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void World_to_screen_lands_on_the_screen_and_screen_to_world_gives_the_point_back()
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(host, new Vector3(0, 12, -14), new Vector3(0, 0, 2));
        // The pixel values below rest on this size: 289 and 622 are its halves.
        Assert.Equal((578, 1244), (camera.pixelWidth, camera.pixelHeight));

        var centre = camera.WorldToScreen(new Vector3(0, 0, 2));
        Assert.Equal(289f, centre.X, 2);
        Assert.Equal(622f, centre.Y, 2);
        // Z carries the distance from the camera, here the root of 12² + 16², which is 20.
        Assert.Equal(Vector3.Distance(new Vector3(0, 12, -14), new Vector3(0, 0, 2)), centre.Z, 3);

        foreach (var point in new[] { new Vector3(2, 0, 5), new Vector3(-3, 1, -2), new Vector3(0.5f, 4, 8) })
        {
            var screen = camera.WorldToScreen(point);
            Assert.InRange(screen.X, 0f, 578f);
            Assert.InRange(screen.Y, 0f, 1244f);
            Assert.True(screen.Z > camera.nearClipPlane);
            // Going back needs the Z from WorldToScreen, since a pixel alone stands for a whole
            // line of points.
            var back = camera.ScreenToWorld(screen);
            Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The dot product is the distance along the ray only if direction has length one, so
            // the next check covers that too.
            var along = Vector3.Dot(point - ray.origin, ray.direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), point) < 1e-3f, "the ray through the pixel passes through the point");
        }

        // Higher in the world is higher on the screen (smaller y), and the view follows the projection the host draws with.
        Assert.True(camera.WorldToScreen(new Vector3(0, 3, 2)).Y < centre.Y);
        // After the division by W, clip coordinates run from -1 to 1 with Y up. The formulas below
        // turn them into pixels with Y down, so 0 and 0 become 289 and 622.
        var clip = Vector4.Transform(new Vector4(2, 0, 5, 1), camera.viewMatrix * camera.projectionMatrix);
        var expected = camera.WorldToScreen(new Vector3(2, 0, 5));
        Assert.Equal((clip.X / clip.W + 1f) * 0.5f * 578f, expected.X, 2);
        Assert.Equal((1f - clip.Y / clip.W) * 0.5f * 1244f, expected.Y, 2);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.main);
        var first = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        var second = AddCamera(host, Vector3.One, Vector3.UnitZ);
        Assert.Same(first, Camera.main);
        // Disabling is enough to pass the role on; no step is needed before main is read again.
        first.enabled = false;
        Assert.Same(second, Camera.main);
    }

    [Fact]
    public void The_higher_priority_virtual_camera_drives_the_camera_and_a_switch_blends_to_it()
    {
        using var host = new HeadlessHost();
        // Far from both virtual views, so a match with one of them can only be the driver's doing.
        var camera = AddCamera(host, new Vector3(50, 50, 50), Vector3.Zero);
        var driver = camera.sceneObject.AddComponent<VirtualCameraDriver>();
        var play = AddVirtualCamera(host, "Play", new Vector3(0, 10, -12), priority: 10, fieldOfView: 50f);
        var upgrade = AddVirtualCamera(host, "Upgrade", new Vector3(6, 4, -4), priority: 1, fieldOfView: 35f);

        // The first virtual camera is taken over within one step, without a blend from the
        // camera's own place.
        host.Step();
        Assert.Same(play, driver.activeCamera);
        Assert.Equal(play.transform.position, camera.transform.position);
        Assert.Equal(50f, camera.fieldOfView);

        // 20 beats the 10 of Play, and since a view was already active the change is blended.
        upgrade.priority = 20;
        host.RunFor(0.25f);
        Assert.Same(upgrade, driver.activeCamera);
        Assert.True(driver.isBlending);
        var halfway = camera.transform.position;
        Assert.True(Vector3.Distance(halfway, play.transform.position) > 1f && Vector3.Distance(halfway, upgrade.transform.position) > 1f,
            $"half way through the blend the camera is between the two views, at {halfway}");
        // The field of view blends along with the position, so it lies between 35 and 50 with a
        // degree to spare.
        Assert.InRange(camera.fieldOfView, 36f, 49f);

        // The two runs make 0.55 s since the switch, by which time the blend has to be over.
        host.RunFor(0.3f);
        Assert.False(driver.isBlending);
        Assert.True(Vector3.Distance(camera.transform.position, upgrade.transform.position) < 1e-4f);
        // For unit quaternions a dot product close to 1 means nearly the same rotation.
        Assert.True(Quaternion.Dot(camera.transform.rotation, upgrade.transform.rotation) > 0.99999f);
        Assert.Equal(35f, camera.fieldOfView);

        // With Upgrade off, Play is the highest left, and 0.6 s is enough to blend back to it.
        upgrade.enabled = false;
        host.RunFor(0.6f);
        Assert.True(Vector3.Distance(camera.transform.position, play.transform.position) < 1e-4f);
    }

    [Fact]
    public void A_virtual_camera_follows_and_looks_at_its_targets()
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(host, Vector3.Zero, Vector3.UnitZ);
        camera.sceneObject.AddComponent<VirtualCameraDriver>();
        var hero = host.Engine.CreateObject("Hero");
        var vcam = AddVirtualCamera(host, "Follow", Vector3.Zero, priority: 10, fieldOfView: 60f);
        vcam.follow = hero.transform;
        vcam.followOffset = new Vector3(0, 8, -10);
        vcam.lookAt = hero.transform;

        // The hero moves after follow is set, so the step has to read its current place: (3, 0, 7)
        // + (0, 8, -10) = (3, 8, -3).
        hero.transform.position = new Vector3(3, 0, 7);
        host.Step();

        Assert.Equal(new Vector3(3, 8, -3), camera.transform.position);
        var onScreen = camera.WorldToScreen(hero.transform.position);
        Assert.Equal(289f, onScreen.X, 2);
        Assert.Equal(622f, onScreen.Y, 2);
    }

    private static VirtualCamera AddVirtualCamera(HeadlessHost host, string name, Vector3 at, int priority, float fieldOfView)
    {
        var obj = host.Engine.CreateObject(name);
        obj.transform.position = at;
        // One shared aim point, so the virtual views differ by place and field of view.
        obj.transform.LookAt(new Vector3(0, 0, 4));
        var vcam = obj.AddComponent<VirtualCamera>();
        vcam.priority = priority;
        vcam.fieldOfView = fieldOfView;
        return vcam;
    }
}
