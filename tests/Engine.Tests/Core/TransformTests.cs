using System.Numerics;

using static Fendrel.Engine.Tests.VectorAssert;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class TransformTests
{
    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("Parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localEulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = host.Engine.CreateObject("Child", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(new Vector3(2, 2, 2), child.transform.lossyScale);

        child.transform.position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.transform.localPosition);
        Near(child.transform.position, parent.transform.TransformPoint(child.transform.localPosition));
        Near(child.transform.localPosition, parent.transform.InverseTransformPoint(child.transform.position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrDropsTheWorldPlacement(bool keepWorld)
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("Parent");
        parent.transform.localPosition = new Vector3(5, 0, 5);
        parent.transform.localEulerAngles = new Vector3(0, 45, 0);
        var obj = host.Engine.CreateObject("Obj");
        obj.transform.localPosition = new Vector3(1, 2, 3);

        obj.transform.SetParent(parent.transform, keepWorld);

        if (keepWorld) Near(new Vector3(1, 2, 3), obj.transform.position);
        else Near(new Vector3(1, 2, 3), obj.transform.localPosition);
        Assert.DoesNotContain(obj, host.Scene.RootObjects);
        Assert.Same(parent, obj.parent);

        obj.transform.SetParent(null);
        Assert.Contains(obj, host.Scene.RootObjects);
    }

    [Fact]
    public void ParentingUnderAnInactiveObjectDeactivatesAndCyclesAreRefused()
    {
        using var host = new HeadlessHost();
        var hidden = host.Engine.CreateObject("Hidden");
        hidden.SetActive(false);
        var obj = host.Engine.CreateObject("Obj");

        obj.transform.SetParent(hidden.transform);
        Assert.False(obj.activeInHierarchy);

        Assert.Throws<InvalidOperationException>(() => hidden.transform.SetParent(obj.transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(0, 0, 330)]
    [InlineData(10, 200, 45)]
    [InlineData(300, 15, 100)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.FromQuaternion(q);
        var again = EulerAngles.ToQuaternion(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{back}");
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void YawTurnsForwardTowardPlusXAndLookAtFacesTheTarget()
    {
        using var host = new HeadlessHost();
        var t = host.Engine.CreateObject("Obj").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);

        t.position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, -5));
        Near(-Vector3.UnitZ, t.forward);
    }

    [Fact]
    public void LookUpsSearchDepthFirstAndSkipInactiveUnlessAsked()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var a = new SceneObject("A");
        a.transform.SetParent(root.transform);
        var a1 = new SceneObject("A1");
        a1.transform.SetParent(a.transform);
        var b = new SceneObject("B");
        b.transform.SetParent(root.transform);
        var deep = a1.AddComponent<Marker>();
        var shallow = b.AddComponent<Marker>();
        host.Scene.Add(root);

        Assert.Same(deep, root.GetComponentInChildren<Marker>());
        a.SetActive(false);
        Assert.Same(shallow, root.GetComponentInChildren<Marker>());
        Assert.Same(deep, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
        Assert.Same(shallow, host.Scene.FindFirst<Marker>());
        Assert.Same(a1, host.Find("Root/A/A1"));
        Assert.Null(host.Find("Root/A1"));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(2f, 0.5f, 3f, 30f, -45f, 10f, 1f, -2f, 5f)]
    [InlineData(0f, 1f, -1f, 180f, 90f, -90f, -7f, 0.25f, 100f)]
    public void APlacementIsTheProductOfItsScaleRotationAndTranslation(float sx, float sy, float sz, float ex, float ey, float ez,
        float px, float py, float pz)
    {
        var scale = new Vector3(sx, sy, sz);
        var rotation = Quaternion.CreateFromYawPitchRoll(ey * MathF.PI / 180f, ex * MathF.PI / 180f, ez * MathF.PI / 180f);
        var position = new Vector3(px, py, pz);

        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

        Assert.Equal(expected, Transform.Placement(scale, rotation, position));
    }

    private sealed class Marker : Behaviour;
}
