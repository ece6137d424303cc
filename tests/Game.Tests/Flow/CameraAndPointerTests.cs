/*
 * Tests what the player sees: which virtual camera is live, how world-space panels and castle
 * gauges are laid out, and how the pointer picture follows the finger. The camera and gauge tests
 * load the game scene through a headless run, while the pointer test builds a small scene of its
 * own. Each sets a state, advances frames or updates the layout, and then measures priorities,
 * directions or screen positions.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class CameraAndPointerTests
{
    [Theory]
    [InlineData(CamType.Player, 10, 1)]
    [InlineData(CamType.Upgrade, 1, 10)]
    [InlineData(CamType.None, 4, 6)]
    public void SwitchCamHandsTheCameraToTheChosenView(CamType type, int player, int upgrade)
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        var cam = Cam.CAM!;
        // Values that SwitchCam does not assign itself, so the None row can show that both
        // priorities were left alone.
        cam.vcamPlayer.priority = 4;
        cam.vcamUpgrade.priority = 6;

        cam.SwitchCam(type);
        // The driver chooses its active camera while a frame runs, so the live camera is read only
        // after this step.
        run.host.Step();

        Assert.Equal((player, upgrade), (cam.vcamPlayer.priority, cam.vcamUpgrade.priority));
        var live = cam.fdCamera.GetComponent<VirtualCameraDriver>()!.activeCamera;
        // The higher priority wins: None keeps 4 against 6, so the upgrade view is live.
        Assert.Same(player > upgrade ? cam.vcamPlayer : cam.vcamUpgrade, live);
    }

    [Fact]
    public void AWorldPanelTakesTheCameraAsItsEventCameraAndStaysParallelToTheScreenReadingLeftToRight()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        var panel = new SceneObject("Panel", isRectTransform: true);
        panel.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        panel.AddComponent<WorldCamFront>();
        // The checks use the instance returned here, not the panel it was made from.
        var placed = run.host.Engine.Instantiate(panel);
        placed.transform.position = new Vector3(0f, 2f, 0f);
        var camera = Cam.CAM!.fdCamera;

        Assert.Same(camera, placed.GetComponent<Canvas>()!.worldCamera);
        // No frame has run since the panel was placed, so it must face the screen from the moment
        // it is instantiated.
        AssertFacesTheScreen(camera, placed.transform);
        camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // With a virtual camera still enabled, the driver could overwrite the rotation set above
        // during the next step and the turned view would go untested.
        Cam.CAM.vcamPlayer.enabled = false;
        Cam.CAM.vcamUpgrade.enabled = false;
        run.host.Step();
        AssertFacesTheScreen(camera, placed.transform);
    }

    // Its up is the screen's up, its right the screen's right, and it faces the camera square on.
    private static void AssertFacesTheScreen(Camera camera, Transform panel)
    {
        var up = Vector3.Transform(Vector3.UnitY, panel.rotation);
        Assert.True(Vector3.Dot(up, Vector3.Transform(Vector3.UnitY, camera.transform.rotation)) > 0.9999f);
        // The panel's forward points against the camera's, so the dot product is near -1; the
        // limit allows a little under one degree of error.
        Assert.True(Vector3.Dot(panel.forward, camera.transform.forward) < -0.9999f);
        var centre = camera.WorldToScreen(panel.position);
        // A point one unit to the panel's right must land further right on screen. This catches a
        // mirrored panel, which the up and forward checks don't examine.
        var right = camera.WorldToScreen(panel.position + panel.right);
        Assert.True(right.X > centre.X + 1f, $"the panel's right is at screen x {right.X:0}, its centre at {centre.X:0}");
        Assert.Equal(centre.Y, right.Y, 1f);
    }

    // The castles' gauges read as the interface's other bars do: icon first, then a fill growing to the right.
    [Fact]
    public void ACastleGaugeShowsItsIconOnTheLeftAndFillsFromTheLeft()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        var events = run.host.Engine.EventSystem;
        foreach (var castle in GameRun.game.map!.sceneObject.GetComponentsInChildren<CastleRespawner>())
        {
            var slider = castle.slider;
            var bar = ((RectTransform)slider.transform).screenRect;
            var icon = ((RectTransform)slider.transform.Find("Icon")!).screenRect;
            // A quarter of the way along the slider's range, whatever its minimum: a range of 2 to
            // 10 gives 4.
            slider.value = slider.minValue + 0.25f * (slider.maxValue - slider.minValue);
            // The fill's rectangle follows the value only after a layout pass, so each change of
            // value needs one before measuring.
            events.UpdateLayout();
            var quarter = slider.fillRect!.screenRect;
            slider.value = slider.maxValue;
            events.UpdateLayout();
            var whole = slider.fillRect.screenRect;

            Assert.True(icon.center.X < bar.center.X, $"{castle.name}: the icon is at x {icon.center.X:0} on a bar centred at {bar.center.X:0}");
            // Equal left edges at a quarter and at full mean that the fill is anchored on the left
            // and grows to the right.
            Assert.Equal(whole.xMin, quarter.xMin, 0.5f);
            Assert.True(whole.xMin < bar.center.X && quarter.xMax < bar.center.X,
                $"{castle.name}: a quarter fills {quarter.xMin:0} to {quarter.xMax:0} of a bar from {bar.xMin:0} to {bar.xMax:0}");
            Assert.Equal(0.25f * whole.width, quarter.width, 1f);
        }
    }

    [Fact]
    public void ThePointerPictureFollowsTheFingerAndSqueezesWhilePressed()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Canvas", isRectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        var picture = new SceneObject("Finger", isRectTransform: true);
        picture.transform.SetParent(root.transform);
        picture.AddComponent<Image>().raycastTarget = false;
        picture.AddComponent<TrackMouse>().myCanvas = canvas;
        host.Engine.LoadScene("Pointer", [root]);
        var screen = host.Engine.EventSystem.screenSize;

        host.SetPointer(new Vector2(100, 200), pressed: true);
        host.RunFor(0.3f);

        var shown = picture.transform.position;
        // The pointer's y counts down from the top of the screen and the picture's position counts
        // up from the bottom, so on a screen 1000 high a y of 200 becomes 800.
        Assert.Equal(new Vector2(100, screen.Y - 200), new Vector2(shown.X, shown.Y));
        // Pressed, the picture settles at scale 1.75 and a 30 degree turn within 0.3 seconds;
        // released, it returns to 2 and 0.
        Assert.Equal(1.75f, picture.transform.localScale.X, 2);
        Assert.Equal(30f, picture.transform.localEulerAngles.Z, 1);

        host.SetPointer(new Vector2(300, 500), pressed: false);
        host.RunFor(0.3f);

        Assert.Equal(new Vector2(300, screen.Y - 500), new Vector2(picture.transform.position.X, picture.transform.position.Y));
        Assert.Equal(2f, picture.transform.localScale.X, 2);
        Assert.Equal(0f, picture.transform.localEulerAngles.Z, 1);
    }
}
