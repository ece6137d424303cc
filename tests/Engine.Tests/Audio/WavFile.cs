/*
 * Writes a RIFF header, a 16-byte format chunk and, if wanted, a data chunk, all little-endian.
 * Pcm takes its arguments as given, so a test can ask for headers that no player should accept.
 */
using System.Buffers.Binary;
using System.Text;

namespace Fendrel.Engine.Tests;

/// <summary>Builds WAV images for tests, with every header field open to tampering.</summary>
public static class WavFile
{
    public static byte[] Pcm(int channels, int frequency, int bits, int frames, ushort formatTag = 1, int? blockAlign = null, bool withData = true)
    {
        // An override changes only the header's block size and byte rate; the data keeps its true
        // size.
        var align = blockAlign ?? channels * bits / 8;
        var data = new byte[frames * channels * bits / 8];
        // A known pattern that wraps at 256: byte 2 is 14, byte 3 is 21, byte 37 is 259 - 256 = 3.
        for (var i = 0; i < data.Length; i++) data[i] = (byte)(i * 7);
        using var ms = new MemoryStream();
        Write(ms, "RIFF");
        // Counts what follows this field: 1600 bytes of data give 4 + 8 + 16 + 8 + 1600 = 1636.
        WriteInt(ms, 4 + 8 + 16 + (withData ? 8 + data.Length : 0));
        Write(ms, "WAVE");
        Write(ms, "fmt ");
        WriteInt(ms, 16);
        WriteShort(ms, formatTag);
        WriteShort(ms, (ushort)channels);
        WriteInt(ms, frequency);
        WriteInt(ms, frequency * align);
        WriteShort(ms, (ushort)align);
        WriteShort(ms, (ushort)bits);
        if (withData)
        {
            Write(ms, "data");
            WriteInt(ms, data.Length);
            ms.Write(data);
        }
        return ms.ToArray();
    }

    private static void Write(Stream s, string ascii) => s.Write(Encoding.ASCII.GetBytes(ascii));

    private static void WriteInt(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }

    private static void WriteShort(Stream s, ushort v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, v);
        s.Write(b);
    }
}
