using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// A camera's world-to-screen mapping taken once, for passes that project many points in one frame: pixels
/// from the top-left corner, y down, with z the distance in front.
/// </summary>
internal readonly struct ScreenProjection(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanHalf, float aspect, int pixelWidth, int pixelHeight)
{
    public Vector3 Project(Vector3 worldPoint)
    {
        var d = worldPoint - eye;
        var depth = Vector3.Dot(d, forward);
        var scale = MathF.Abs(depth) > 1e-6f ? depth : 1e-6f;
        var ndcX = Vector3.Dot(d, right) / (scale * tanHalf * aspect);
        var ndcY = Vector3.Dot(d, up) / (scale * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * pixelWidth, (1f - ndcY) * 0.5f * pixelHeight, depth);
    }
}
