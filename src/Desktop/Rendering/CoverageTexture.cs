using System.Runtime.InteropServices;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// A one-channel texture read as white whose opacity is that channel: what a font atlas of glyph coverage needs
/// to draw as raylib's gray-and-alpha atlas does, at half its size. raylib gives such a texture the channel as
/// gray with full opacity; its colour channels are turned here.
/// </summary>
internal static partial class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    /// <summary>False when the driver does not take the swizzle: the texture then still draws as gray.</summary>
    public static bool DrawAsWhite(uint texture)
    {
        try
        {
            glBindTexture(Texture2D, texture);
            glTexParameteri(Texture2D, SwizzleR, One);
            glTexParameteri(Texture2D, SwizzleG, One);
            glTexParameteri(Texture2D, SwizzleB, One);
            glTexParameteri(Texture2D, SwizzleA, Red);
            glGetTexParameteriv(Texture2D, SwizzleA, out var alpha);
            glGetTexParameteriv(Texture2D, SwizzleR, out var red);
            glBindTexture(Texture2D, 0);
            return alpha == Red && red == One;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1")]
    private static partial void glGetTexParameteriv(int target, int name, out int value);
}
