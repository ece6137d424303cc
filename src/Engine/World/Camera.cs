using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// A perspective view from the object's position along its forward (+z) axis, with its up (+y) axis up.
/// The world is right-handed, so the screen's right is forward × up (the camera's −x axis); the view
/// is that of <see cref="Matrix4x4.CreateLookAt"/> from the position toward position + forward.
/// Screen points are in pixels from the top-left corner, y down, with z the distance in front.
/// </summary>
public sealed class Camera : Behaviour
{
    public const int DefaultPixelWidth = 578;
    public const int DefaultPixelHeight = 1244;

    /// <summary>Vertical field of view, in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.45f, 0.7f, 0.95f);

    /// <summary>Size of the view in pixels; the host sets it every frame.</summary>
    public int pixelWidth { get; set; } = DefaultPixelWidth;
    public int pixelHeight { get; set; } = DefaultPixelHeight;

    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>The first enabled camera on an active object, in scene order.</summary>
    public static Camera? main => Engine.Current?.Cameras.Main();

    protected internal override void OnEnable() => Engine.Require.Cameras.Add(this);

    protected internal override void OnDisable() => Engine.Require.Cameras.Remove(this);

    public Matrix4x4 viewMatrix
    {
        get
        {
            var p = transform.position;
            var r = transform.rotation;
            return Matrix4x4.CreateLookAt(p, p + Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
        }
    }

    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 1e-3f, 179f) * MathF.PI / 180f, aspect, nearClipPlane, farClipPlane);

    public Vector3 WorldToScreen(Vector3 worldPoint) => Projection().Project(worldPoint);

    /// <summary>The mapping <see cref="WorldToScreen"/> applies, taken once for many points.</summary>
    internal ScreenProjection Projection()
    {
        var (forward, right, up) = Axes();
        return new ScreenProjection(transform.position, forward, right, up, TanHalfFov(), aspect, pixelWidth, pixelHeight);
    }

    /// <summary>The world point seen at the screen point (x, y), <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screenPointWithDepth)
    {
        var (forward, right, up) = Axes();
        var (ndcX, ndcY) = Ndc(screenPointWithDepth.X, screenPointWithDepth.Y);
        var depth = screenPointWithDepth.Z;
        var tanHalf = TanHalfFov();
        return transform.position + forward * depth + right * (ndcX * tanHalf * aspect * depth) + up * (ndcY * tanHalf * depth);
    }

    /// <summary>The ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (forward, right, up) = Axes();
        var (ndcX, ndcY) = Ndc(screenPoint.X, screenPoint.Y);
        var tanHalf = TanHalfFov();
        var direction = Vector3.Normalize(forward + right * (ndcX * tanHalf * aspect) + up * (ndcY * tanHalf));
        var origin = transform.position + direction * (nearClipPlane / Vector3.Dot(direction, forward));
        return new Ray(origin, direction);
    }

    private (float x, float y) Ndc(float px, float py) =>
        (pixelWidth > 0 ? px / pixelWidth * 2f - 1f : 0f, pixelHeight > 0 ? 1f - py / pixelHeight * 2f : 0f);

    private float TanHalfFov() => MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * MathF.PI / 360f);

    // Forward, screen right and screen up in world space.
    private (Vector3 forward, Vector3 right, Vector3 up) Axes()
    {
        var r = transform.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, r);
        var up = Vector3.Transform(Vector3.UnitY, r);
        return (forward, Vector3.Cross(forward, up), up);
    }
}
