/*
 * Decodes a window dump into a flat RGB array that At and Crop then read. Read checks the header,
 * finds the pixels behind the header and the colour table, and turns each pixel into a number from
 * which Channel takes red, green and blue. Crop builds a new image with its own array, so pictures
 * share no pixels.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// A reader for X window dumps (what <c>xwd</c> writes) in the true-colour Z-pixmap form of 24 or 32 bits per
/// pixel: enough to look at a capture of the virtual screen. The header is big-endian; the pixels follow the
/// dump's byte order and its colour masks.
/// </summary>
internal sealed class XwdImage : IPicture
{
    private const int ZPixmap = 2;
    private const int HeaderWords = 25;
    private const int ColourEntryBytes = 12;

    /// <summary>
    /// Three bytes per pixel, row after row without padding: in a picture 10 wide, (3, 2) starts at
    /// byte (2 * 10 + 3) * 3 = 69.
    /// </summary>
    private readonly byte[] _rgb;

    private XwdImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    public static XwdImage Read(byte[] data)
    {
        // Guards the Word calls below, the highest of which reads word 19.
        if (data.Length < HeaderWords * 4) throw new InvalidDataException("too short for a window dump");
        uint Word(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4));
        var headerSize = (int)Word(0);
        if (Word(1) != 7) throw new InvalidDataException($"window dump version {Word(1)}, expected 7");
        if (Word(2) != ZPixmap) throw new InvalidDataException($"window dump format {Word(2)}, expected a Z pixmap");
        int width = (int)Word(4), height = (int)Word(5);
        var bigEndian = Word(7) == 1;
        var bitsPerPixel = (int)Word(11);
        // Rows may be padded, so the step from row to row is this value and not width times bytes
        // per pixel.
        var bytesPerLine = (int)Word(12);
        uint redMask = Word(14), greenMask = Word(15), blueMask = Word(16);
        var colours = (int)Word(19);
        if (bitsPerPixel is not (24 or 32)) throw new InvalidDataException($"{bitsPerPixel} bits per pixel is not supported");
        // The header states its own size because the window's name follows the fixed fields. A
        // header of 108 bytes and 256 colours puts the first pixel at 108 + 256 * 12 = 3180.
        var start = headerSize + colours * ColourEntryBytes;
        if (data.Length < start + bytesPerLine * height) throw new InvalidDataException("window dump pixel data is short");

        var bytesPerPixel = bitsPerPixel / 8;
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            var line = data.AsSpan(start + y * bytesPerLine, bytesPerLine);
            for (var x = 0; x < width; x++)
            {
                var pixel = line.Slice(x * bytesPerPixel, bytesPerPixel);
                uint value = 0;
                // Builds the number from its highest byte down, whatever the dump's order: the
                // little-endian bytes 30 20 10 00 (hex) become 0x00102030.
                for (var b = 0; b < bytesPerPixel; b++)
                    value |= (uint)pixel[bigEndian ? b : bytesPerPixel - 1 - b] << (8 * (bytesPerPixel - 1 - b));
                var o = (y * width + x) * 3;
                rgb[o] = Channel(value, redMask);
                rgb[o + 1] = Channel(value, greenMask);
                rgb[o + 2] = Channel(value, blueMask);
            }
        }
        return new XwdImage(width, height, rgb);
    }

    /// <summary>The part of the picture at (<paramref name="x"/>, <paramref name="y"/>) of the given size.</summary>
    public XwdImage Crop(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} at ({x}, {y}) leaves the {Width} x {Height} picture");
        var rgb = new byte[width * height * 3];
        // Rows are copied one at a time because the two pictures differ in row length.
        for (var row = 0; row < height; row++)
            Array.Copy(_rgb, ((y + row) * Width + x) * 3, rgb, row * width * 3, width * 3);
        return new XwdImage(width, height, rgb);
    }

    private static byte Channel(uint value, uint mask)
    {
        // An empty mask would make max zero and the division below fail.
        if (mask == 0) return 0;
        var shift = BitOperations.TrailingZeroCount(mask);
        var max = mask >> shift;
        // Stretches the channel to 0..255 whatever its width: under mask 0xF800 the shift is 11
        // and max 31, so 31 gives 255 and 16 gives 131.
        return (byte)(((value & mask) >> shift) * 255 / max);
    }
}
