using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

public static class FDTransformExtensions
{
    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static Transform ResetLocalTransform(this Transform transform)
    {
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
        return transform;
    }

    /// <summary>World position zero, world rotation identity, local scale one.</summary>
    public static Transform ResetWorldTransform(this Transform transform)
    {
        transform.position = Vector3.Zero;
        transform.rotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
        return transform;
    }
}
