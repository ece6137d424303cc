/*
 * Decodes a PNG file into a flat byte array so that tests can read single pixels. Read walks the
 * chunks, takes size and format from the header, inflates the joined image data and hands it to
 * Unfilter, which undoes each row's prediction. Pixels then holds the rows from top to bottom
 * without padding, and At indexes into it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fendrel.Desktop.Tests;

/// <summary>A minimal PNG reader for 8-bit RGB/RGBA images: enough to look at a screenshot's pixels.</summary>
internal sealed class PngImage : IPicture
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public byte[] Pixels { get; }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        // With Width 10 and 3 channels, pixel (2, 1) starts at byte (10 + 2) * 3 = 36.
        var i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (!data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        // The image data is one zlib stream that may be cut anywhere into several IDAT chunks, so
        // the bodies are joined before inflating.
        using var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                var bitDepth = body[8];
                channels = body[9] switch { 2 => 3, 6 => 4, _ => 0 };
                if (bitDepth != 8 || channels == 0 || body[12] != 0)
                    throw new InvalidDataException($"unsupported PNG: depth {bitDepth}, colour type {body[9]}, interlace {body[12]}");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and trailing checksum take 4 bytes each around the body; the checksum
            // is skipped unread.
            pos += 12 + length;
        }
        idat.Position = 0;
        using var inflater = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        // Each row is preceded by its filter byte: a 2 by 2 RGB image needs (6 + 1) * 2 = 14
        // bytes.
        if (raw.Length < (stride + 1) * height) throw new InvalidDataException("PNG pixel data is short");
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var x = 0; x < stride; x++)
            {
                // Neighbours come from decoded output, not from raw, so bytes must be rebuilt left
                // to right and top to bottom; those outside the image count as 0.
                int a = x >= bpp ? row[x - bpp] : 0, b = up[x], c = x >= bpp ? up[x - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                row[x] = (byte)(src[x] + predictor);
            }
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances 8, 2, 6, so b is taken.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
