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
        cam.vcamPlayer.priority = 4;
        cam.vcamUpgrade.priority = 6;

        cam.SwitchCam(type);
        run.host.Step();

        Assert.Equal((player, upgrade), (cam.vcamPlayer.priority, cam.vcamUpgrade.priority));
        var live = cam.fdCamera.GetComponent<VirtualCameraDriver>()!.activeCamera;
        Assert.Same(player > upgrade ? cam.vcamPlayer : cam.vcamUpgrade, live);
    }

    [Fact]
    public void AWorldPanelTakesTheCameraAsItsEventCameraAndKeepsItsOrientation()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        var panel = new SceneObject("Panel", isRectTransform: true);
        panel.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        panel.AddComponent<WorldCamFront>();
        var placed = run.host.Engine.Instantiate(panel);
        var camera = Cam.CAM!.fdCamera;

        Assert.Same(camera, placed.GetComponent<Canvas>()!.worldCamera);
        Assert.True(Quaternion.Dot(camera.transform.rotation, placed.transform.rotation) > 0.9999f);
        camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Cam.CAM.vcamPlayer.enabled = false;
        Cam.CAM.vcamUpgrade.enabled = false;
        run.host.Step();
        Assert.True(Quaternion.Dot(camera.transform.rotation, placed.transform.rotation) > 0.9999f);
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
        Assert.Equal(new Vector2(100, screen.Y - 200), new Vector2(shown.X, shown.Y));
        Assert.Equal(1.75f, picture.transform.localScale.X, 2);
        Assert.Equal(30f, picture.transform.localEulerAngles.Z, 1);

        host.SetPointer(new Vector2(300, 500), pressed: false);
        host.RunFor(0.3f);

        Assert.Equal(new Vector2(300, screen.Y - 500), new Vector2(picture.transform.position.X, picture.transform.position.Y));
        Assert.Equal(2f, picture.transform.localScale.X, 2);
        Assert.Equal(0f, picture.transform.localEulerAngles.Z, 1);
    }
}
