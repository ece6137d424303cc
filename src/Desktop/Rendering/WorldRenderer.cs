using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;
using Transform = Fendrel.Engine.Transform;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Draws the scene through the engine's active camera: lit primitives gathered by mesh and drawn one mesh at a
/// time, what lies outside the view left out, small ones with fewer facets, faded ones blended back to front, animated poses and particles.
/// Each mesh's batch is handed to the driver as soon as it is queued, so its pixels fill while the next is set up.
/// What stands on the ground (each animated unit, and every solid shape of the scenery that reaches down near
/// the ground) lays a soft shadow disc there, pushed along the light by its height; the discs go in one call.
/// </summary>
internal sealed unsafe class WorldRenderer(LitShader shader, PrimitiveMeshes meshes)
{
    private static readonly Engine.Color DefaultSurface = new(0.8f, 0.8f, 0.8f);
    /// <summary>Just above the road's top, so a shadow lies on the road and on the grass alike.</summary>
    private const float ShadowHeight = 0.06f;

    /// <summary>A mesh whose bounds show a smaller radius than this lies within a pixel or so, and is not drawn.</summary>
    internal const float UnseenBelowPixels = 0.5f;

    private static readonly Engine.Color ShadowColour = new(0.05f, 0.09f, 0.04f, 0.42f);
    private static readonly Comparison<Faded> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly record struct Faded(int Slot, Matrix4x4 Instance, float Distance);

    private readonly List<Faded> _faded = [];
    private readonly List<ParticleEffect> _effects = [];
    // The frame's opaque instances in the order met, with their slots, then grouped by slot for drawing.
    // Every array only grows, so a steady scene draws without allocating.
    private Matrix4x4[] _met = new Matrix4x4[256];
    private int[] _metSlots = new int[256];
    private Matrix4x4[] _grouped = new Matrix4x4[256];
    private int[] _slotStarts = new int[16];
    private int[] _slotCounts = new int[16];
    private int _metCount;
    private Matrix4x4[] _shadows = new Matrix4x4[256];
    private int _shadowCount;
    private readonly ViewVolume _volume = new();
    private Vector3 _eye;

    /// <summary>Mesh draw calls in the last frame, for the bench.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Shadow discs drawn in the last frame.</summary>
    public int ShadowsDrawn => _shadowCount;

    /// <summary>Meshes drawn in the last frame (those in view), for the bench.</summary>
    public int MeshesDrawn { get; private set; }

    public void Draw(Engine.Engine engine, Engine.Camera camera)
    {
        var view = ViewOf(camera);
        _eye = view.Position;
        _volume.Set(view, camera.nearClipPlane, camera.farClipPlane, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        Raylib.BeginMode3D(view);
        DrawCalls = 0;
        MeshesDrawn = 0;
        _faded.Clear();
        _effects.Clear();
        _metCount = 0;
        _shadowCount = 0;

        var roots = engine.Scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i].transform, Matrix4x4.Identity, Matrix4x4.Identity, animated: false);

        DrawGrouped();
        DrawShadows();
        if (_faded.Count > 0)
        {
            _faded.Sort(FarthestFirst);
            Rlgl.DisableDepthMask();
            foreach (var f in _faded)
            {
                var instance = f.Instance;
                shader.Draw(meshes[f.Slot], &instance, 1);
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
        }
        foreach (var effect in _effects) DrawParticles(effect);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Draws every mesh once, solid and faded, before the first frame (whose clear wipes it): the driver builds the
    /// lighting shader's code for each kind of draw then, while the host waits for its scene, not in that frame.
    /// </summary>
    public void Prepare()
    {
        Raylib.BeginMode3D(new Camera3D { Position = new Vector3(0f, 0f, -4f), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 45f, Projection = CameraProjection.Perspective });
        var solid = LitShader.Pack(Matrix4x4.Identity, DefaultSurface);
        var faded = LitShader.Pack(Matrix4x4.Identity, DefaultSurface with { a = 0.5f });
        for (var slot = 0; slot < meshes.Count; slot++) shader.Draw(meshes[slot], &solid, 1);
        Rlgl.DisableDepthMask();
        for (var slot = 0; slot < meshes.Count; slot++) shader.Draw(meshes[slot], &faded, 1);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        GlQueue.Flush();
    }

    /// <summary>raylib's view of the engine camera: same place, forward (+z) and up axes, vertical field of view.</summary>
    public static Camera3D ViewOf(Engine.Camera camera)
    {
        var t = camera.transform;
        var eye = t.position;
        return new Camera3D
        {
            Position = eye,
            Target = eye + t.forward,
            Up = t.up,
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <param name="above">The parent's placement in the world (row-vector convention), carried down so that no
    /// part walks up its parents again.</param>
    private void Visit(Transform t, Matrix4x4 above, Matrix4x4 pose, bool animated)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy || obj.isDestroyed) return;
        var placement = Transform.Placement(t.localScale, t.localRotation, t.localPosition) * above;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Animator { enabled: true } animator)
            {
                pose = PoseMotion.For(animator) * pose;
                animated = true;
                UnitShadow(animator);
                break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Sway { enabled: true } sway)
            {
                pose = SwayMotion(t, sway) * pose;
                break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { enabled: true } renderer:
                    DrawRenderer(renderer, placement * pose, animated);
                    break;
                case ParticleEffect { enabled: true, particleCount: > 0 } effect:
                    _effects.Add(effect);
                    break;
            }
        }
        var children = t.children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], placement, pose, animated);
    }

    /// <summary>The sway's turn about the object's own position, in world space before any pose above it.</summary>
    private static Matrix4x4 SwayMotion(Transform t, Sway sway)
    {
        var axis = Vector3.Transform(sway.axis, t.rotation);
        if (axis.LengthSquared() < 1e-8f) return Matrix4x4.Identity;
        var pivot = t.position;
        return Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), sway.angle * MathF.PI / 180f) *
               Matrix4x4.CreateTranslation(pivot);
    }

    /// <summary>One disc under an animated unit's feet, as wide as it keeps from others; it sinks away with the body.</summary>
    private void UnitShadow(Animator animator)
    {
        var root = animator.transform.parent ?? animator.transform;
        var agent = root.sceneObject.GetComponent<NavAgent>();
        var scale = root.lossyScale.X;
        var width = MathF.Max(agent is null ? 0.6f : agent.radius * 2.6f, 0.8f) * scale;
        if (animator.pose == AnimationPose.Die) width *= 1f - Math.Clamp((animator.poseTime - 1.5f) / 1.5f, 0f, 1f);
        if (width <= 0.05f) return;
        var feet = root.position;
        AddShadow(new Vector3(width, 0f, 0f), new Vector3(0f, 0f, width), feet, 0.9f * scale);
    }

    /// <summary>A disc under a shape of the scenery: its footprint widened a little, unless it floats high or lies flat.</summary>
    private void SceneryShadow(MeshRenderer renderer, in Matrix4x4 world)
    {
        if (!renderer.castShadows || renderer.mesh == PrimitiveMesh.Plane) return;
        var height = new Vector3(world.M21, world.M22, world.M23).Length();
        var x = new Vector3(world.M11, 0f, world.M13);
        var z = new Vector3(world.M31, 0f, world.M33);
        var centre = world.Translation;
        if (height < 0.25f || centre.Y - 0.5f * height > 1.5f) return;
        if (x.Length() < 0.3f && z.Length() < 0.3f) return;
        AddShadow(x * 1.25f, z * 1.25f, centre, centre.Y);
    }

    private void AddShadow(Vector3 across, Vector3 along, Vector3 centre, float castHeight)
    {
        // The light comes from above and behind: a shadow falls away from it by the height it is cast from.
        var drop = castHeight * 0.6f / -LitShader.LightDirection.Y;
        var place = new Vector3(centre.X + LitShader.LightDirection.X * drop, ShadowHeight, centre.Z + LitShader.LightDirection.Z * drop);
        var world = new Matrix4x4(
            across.X, 0f, across.Z, 0f,
            0f, 1f, 0f, 0f,
            along.X, 0f, along.Z, 0f,
            place.X, place.Y, place.Z, 1f);
        var radius = 0.5f * MathF.Max(across.Length(), along.Length());
        if (!_volume.Holds(world, radius, out _)) return;
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadowCount * 2);
        _shadows[_shadowCount++] = LitShader.Pack(world, ShadowColour);
    }

    private void DrawShadows()
    {
        if (_shadowCount == 0) return;
        Rlgl.DisableDepthMask();
        fixed (Matrix4x4* shadows = _shadows) shader.Draw(meshes[meshes.ShadowSlot], shadows, _shadowCount);
        Rlgl.EnableDepthMask();
        GlQueue.Flush();
        DrawCalls++;
    }

    /// <param name="placed">The renderer's object as placed and posed in the world.</param>
    private void DrawRenderer(MeshRenderer renderer, in Matrix4x4 placed, bool animated)
    {
        var color = renderer.material?.color ?? DefaultSurface;
        if (color.a <= 0.001f) return;
        var slot = meshes.Get(renderer.mesh, renderer.size, out var fit);
        var world = fit * placed;
        if (!animated && color.a >= 0.999f) SceneryShadow(renderer, world);
        if (!_volume.Holds(world, meshes.Radius(slot), out var pixels) || pixels < UnseenBelowPixels) return;
        slot = meshes.AtSectionSize(slot, _volume.SectionPixels(world, PrimitiveMeshes.SectionRadius, meshes.RoundAboutUpright(slot)));
        MeshesDrawn++;
        var instance = LitShader.Pack(world, color);
        if (color.a < 0.999f)
        {
            _faded.Add(new Faded(slot, instance, Vector3.DistanceSquared(world.Translation, _eye)));
            return;
        }
        if (_metCount == _met.Length)
        {
            Array.Resize(ref _met, _metCount * 2);
            Array.Resize(ref _metSlots, _metCount * 2);
        }
        _met[_metCount] = instance;
        _metSlots[_metCount] = slot;
        _metCount++;
    }

    /// <summary>Sorts the met instances by slot (a counting sort) and draws each slot's run in one call.</summary>
    private void DrawGrouped()
    {
        if (_slotCounts.Length < meshes.Count)
        {
            _slotCounts = new int[meshes.Count * 2];
            _slotStarts = new int[meshes.Count * 2];
        }
        if (_grouped.Length < _met.Length) _grouped = new Matrix4x4[_met.Length];
        Array.Clear(_slotCounts);
        for (var i = 0; i < _metCount; i++) _slotCounts[_metSlots[i]]++;
        var start = 0;
        for (var slot = 0; slot < _slotCounts.Length; slot++)
        {
            _slotStarts[slot] = start;
            start += _slotCounts[slot];
        }
        for (var i = 0; i < _metCount; i++) _grouped[_slotStarts[_metSlots[i]]++] = _met[i];
        fixed (Matrix4x4* grouped = _grouped)
        {
            for (var slot = 0; slot < meshes.Count; slot++)
            {
                var count = _slotCounts[slot];
                if (count == 0) continue;
                // Each start now points past its run.
                shader.Draw(meshes[slot], grouped + _slotStarts[slot] - count, count);
                GlQueue.Flush();
                DrawCalls++;
            }
        }
    }

    private static void DrawParticles(ParticleEffect effect)
    {
        foreach (ref readonly var p in effect.particles)
        {
            var life = p.normalizedAge;
            var size = p.size * (1f - 0.6f * life);
            if (size <= 0f) continue;
            var color = p.color with { a = p.color.a * (1f - life * life) };
            Raylib.DrawCubeV(p.position, new Vector3(size), Colors.ToRaylib(color));
        }
    }
}
