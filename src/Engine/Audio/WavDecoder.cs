/*
 * Decodes in two passes: it walks the chunks to find the format and data bodies, then checks the
 * format and converts the samples to 16-bit. Each rejection goes through Fail, which returns null
 * and sets the reason that AudioClip.FromWav logs. Chunks may come in either order, unknown ones
 * are skipped, and a repeated one replaces the earlier.
 */
using System.Buffers.Binary;

namespace Fendrel.Engine;

/// <summary>Reads RIFF WAVE images holding uncompressed PCM.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip? Decode(string name, ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            return Fail("no RIFF WAVE header", out problem);

        ReadOnlySpan<byte> format = default, data = default;
        bool hasFormat = false, hasData = false;
        var pos = 12;
        // Fewer than 8 bytes left cannot hold a chunk header, so they are ignored.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var start = pos + 8;
            var available = bytes.Length - start;
            var isData = id.SequenceEqual("data"u8);
            // Checked while size is still unsigned; after this it fits the int casts below.
            if (size > available)
            {
                // Writers that stream often leave the data size unfinished: take what is there.
                if (!isData) return Fail($"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file", out problem);
                size = (uint)available;
            }
            var body = bytes.Slice(start, (int)size);
            if (id.SequenceEqual("fmt "u8)) { format = body; hasFormat = true; }
            else if (isData) { data = body; hasData = true; }
            // Chunks are padded to even length: a body of 5 bytes moves on by 6.
            pos = start + (int)size + (int)(size & 1);
        }
        if (!hasFormat) return Fail("no format chunk", out problem);
        if (!hasData) return Fail("no data chunk", out problem);
        if (format.Length < 16) return Fail("format chunk too short", out problem);

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        // The extensible form keeps its real encoding in the first two bytes of the sub-format at
        // offset 24. A shorter chunk keeps the extensible tag and is rejected next.
        if (tag == FormatExtensible && format.Length >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]);
        if (tag != FormatPcm) return Fail($"encoding {tag} is not PCM", out problem);
        if (channels is not (1 or 2)) return Fail($"{channels} channels (only mono and stereo)", out problem);
        if (bits is not (8 or 16)) return Fail($"{bits}-bit samples (only 8 and 16)", out problem);
        if (rate is 0 or > 384_000) return Fail($"sample rate {rate}", out problem);
        // Stereo 16-bit must give 4. This also rules out a zero divisor below.
        if (blockAlign != channels * bits / 8) return Fail($"block size {blockAlign} does not match {channels} x {bits} bits", out problem);
        // A partial last frame is dropped: 10 bytes in blocks of 4 make 2 frames.
        var frames = data.Length / blockAlign;
        if (frames == 0) return Fail("no samples", out problem);

        var samples = new short[frames * channels];
        if (bits == 8)
            for (var i = 0; i < samples.Length; i++) samples[i] = (short)((data[i] - 128) << 8);
        else
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        return new AudioClip(name, channels, (int)rate, samples);
    }

    private static AudioClip? Fail(string reason, out string problem)
    {
        problem = reason;
        return null;
    }
}
