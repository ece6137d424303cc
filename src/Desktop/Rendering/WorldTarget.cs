using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// The texture the world is drawn into: colour, and a depth buffer of 16 bits where raylib's own would take the
/// driver's choice, 24 bits in 4 bytes a pixel. Between the camera's near plane and the far end of the field
/// 16 bits still tell apart a shadow on the road from the road under it; where the driver cannot be asked for
/// them, the depth is raylib's.
/// </summary>
internal static partial class WorldTarget
{
    private const int Renderbuffer = 0x8D41, DepthComponent16 = 0x81A5;

    // What raylib marks a render texture's depth with: a pixel format of its own, not one of the enumeration's.
    private const PixelFormat DepthMark = (PixelFormat)19;

    /// <summary>No target (id 0) when the driver makes none.</summary>
    public static unsafe RenderTexture2D Create(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        if (id == 0) return default;
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = ShortDepth(width, height);
        var depthType = FramebufferAttachTextureType.Renderbuffer;
        if (depth == 0) depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, depthType, 0);
        if (!Rlgl.FramebufferComplete(id))
        {
            // Unloading the framebuffer deletes its depth buffer too.
            Rlgl.UnloadFramebuffer(id);
            Rlgl.UnloadTexture(colour);
            return default;
        }
        return new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = DepthMark },
        };
    }

    private static uint ShortDepth(int width, int height)
    {
        try
        {
            glGenRenderbuffers(1, out var id);
            if (id == 0) return 0;
            glBindRenderbuffer(Renderbuffer, id);
            glRenderbufferStorage(Renderbuffer, DepthComponent16, width, height);
            glBindRenderbuffer(Renderbuffer, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glGenRenderbuffers(int count, out uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindRenderbuffer(int target, uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glRenderbufferStorage(int target, int format, int width, int height);
}
