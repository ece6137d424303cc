using System.Text;

namespace Fendrel.Desktop.Rendering;

/// <summary>A reused, zero-terminated UTF-8 buffer, so drawing text allocates nothing per frame.</summary>
internal sealed class Utf8Text
{
    private byte[] _bytes = new byte[256];

    /// <summary>Encodes <paramref name="text"/> into the buffer and returns it (valid until the next call).</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < needed) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[length] = 0;
        return _bytes;
    }
}
