/*
 * Flattens the engine's current state into plain lists that a DrawFloor is built from. Floor takes
 * the view from the main camera, then Visit walks each root's transform tree depth first,
 * appending to one shared primitive list. The interface follows, read canvas by canvas after a
 * layout pass. Labels and panels go into separate lists, so their order relative to each other is
 * not kept.
 */
using System.Numerics;
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;
using Raylib_cs;
using Transform = Fendrel.Engine.Transform;

namespace Fendrel.Bench;

/// <summary>
/// What a frame of a scene puts on screen, taken apart for <see cref="DrawFloor"/>: every shown mesh in the
/// camera's view and every live particle, every label and every panel of the interface as laid out.
/// </summary>
internal static class FrameSnapshot
{
    public static DrawFloor Floor(Engine.Engine engine)
    {
        var camera = Engine.Camera.main ?? throw new InvalidOperationException("the scene has no camera");
        var view = WorldRenderer.ViewOf(camera);
        var volume = new ViewVolume();
        volume.Set(view, camera.nearClipPlane, camera.farClipPlane, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var primitives = new List<DrawFloor.Primitive>();
        foreach (var root in engine.Scene.RootObjects) Visit(root.transform, volume, primitives);

        // The screen rectangles read below depend on layout, so it is brought up to date first.
        engine.EventSystem.UpdateLayout();
        var labels = new List<DrawFloor.Label>();
        var panels = new List<Rectangle>();
        foreach (var canvas in engine.EventSystem.canvases)
        {
            foreach (var graphic in canvas.graphics)
            {
                if (!graphic.isActiveAndEnabled || graphic.rectTransform is not { } rt) continue;
                var r = rt.screenRect;
                if (r.width <= 0f || r.height <= 0f || graphic.color.a <= 0f) continue;
                if (graphic is Text text && text.text.Length > 0)
                {
                    // Scales the font by the ratio of screen height to layout height: size 20 in a
                    // 40-high rect shown 60 high gives 30, and the label then starts (60 - 30) / 2
                    // = 15 below the top. A rect without height falls back to the canvas scale.
                    var size = text.fontSize * (rt.rect.height > 0f ? r.height / rt.rect.height : canvas.scaleFactor);
                    labels.Add(new DrawFloor.Label(text.text, new Vector2(r.x, r.y + (r.height - size) / 2f), size));
                }
                else if (graphic is Engine.Image)
                {
                    panels.Add(new Rectangle(r.x, r.y, r.width, r.height));
                }
            }
        }
        return new DrawFloor(view, Colors.ToRaylib(camera.backgroundColor with { a = 1f }), [.. primitives], [.. labels], [.. panels]);
    }

    private static void Visit(Transform t, ViewVolume volume, List<DrawFloor.Primitive> primitives)
    {
        var obj = t.sceneObject;
        // Returning here drops the whole subtree, not just this object.
        if (!obj.activeInHierarchy || obj.isDestroyed) return;
        foreach (var component in obj.components)
        {
            switch (component)
            {
                // A missing material counts as opaque, and is drawn white below.
                case MeshRenderer { enabled: true } renderer when (renderer.material?.color.a ?? 1f) > 0.001f:
                    var scale = renderer.size * t.lossyScale;
                    var rotation = t.rotation;
                    var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(t.position);
                    // Leaves only the switch: the object's other components and its children are
                    // still visited.
                    if (!volume.Holds(world, 0.87f, out _)) break;
                    var (axis, angle) = AxisAngle(rotation);
                    var color = Colors.ToRaylib(renderer.material?.color ?? Engine.Color.white);
                    primitives.Add(new DrawFloor.Primitive(renderer.mesh, t.position, axis, angle, scale, color));
                    break;
                case ParticleEffect { enabled: true } effect:
                    // Particles skip the view test and become unrotated cubes.
                    foreach (var p in effect.particles)
                        primitives.Add(new DrawFloor.Primitive(PrimitiveMesh.Cube, p.position, Vector3.UnitY, 0f, new Vector3(p.size), Colors.ToRaylib(p.color)));
                    break;
            }
        }
        foreach (var child in t.children) Visit(child, volume, primitives);
    }

    private static (Vector3 axis, float degrees) AxisAngle(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // For a unit quaternion this is the sine of half the angle; Max keeps rounding from giving
        // a negative root. A 90 degree turn has W and s near 0.707, so 2 * acos(W) gives 90.
        var s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        // With almost no rotation the division would blow up, and any axis serves.
        if (s < 1e-5f) return (Vector3.UnitY, 0f);
        return (new Vector3(q.X, q.Y, q.Z) / s, 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * 180f / MathF.PI);
    }
}
