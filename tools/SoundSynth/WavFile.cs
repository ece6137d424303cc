/*
 * Builds the whole image in one array: Encode sizes it from the sample count, fills a 44-byte
 * header at fixed offsets, then writes the samples behind it, with every number little-endian.
 */
using System.Buffers.Binary;
using System.Text;

namespace Fendrel.SoundSynth;

/// <summary>Writes mono 16-bit PCM as a RIFF WAVE image.</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(short[] samples, int rate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size excludes its own tag and size field, 8 bytes: 100 samples give 36 + 200 =
        // 236.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(HeaderBytes - 8 + dataBytes));
        Encoding.ASCII.GetBytes("WAVE", span[8..]);
        Encoding.ASCII.GetBytes("fmt ", span[12..]);
        // Length of the format fields that follow, offsets 20 to 35.
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)rate);
        // Bytes per second, two per mono sample: 22,050 Hz gives 44,100.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(rate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], samples[i]);
        return bytes;
    }
}
