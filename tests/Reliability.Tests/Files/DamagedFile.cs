using System.Text;

namespace Fendrel.Reliability.Tests;

/// <summary>Writes a damaged version of a file in place.</summary>
internal static class DamagedFile
{
    public const long HugeBytes = 100L * 1024 * 1024;

    /// <summary>
    /// Replaces <paramref name="path"/> with its damaged form; <paramref name="wronglyTyped"/> is valid JSON of the
    /// wrong shape for that kind of file. The huge form is valid JSON too, so only its size is wrong.
    /// </summary>
    public static void Write(string path, Damage damage, string wronglyTyped)
    {
        switch (damage)
        {
            case Damage.Truncated:
                var original = File.Exists(path) ? File.ReadAllBytes(path) : Encoding.UTF8.GetBytes(wronglyTyped);
                File.WriteAllBytes(path, original[..(original.Length / 2)]);
                break;
            case Damage.Empty:
                File.WriteAllBytes(path, []);
                break;
            case Damage.Binary:
                var bytes = new byte[4096];
                new System.Random(12).NextBytes(bytes);
                bytes[0] = 0;
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.DeeplyNested:
                File.WriteAllText(path, string.Concat(Enumerable.Repeat("{\"a\":", 100_000)) + "1" + new string('}', 100_000));
                break;
            case Damage.Huge:
                using (var stream = File.Create(path))
                {
                    stream.Write("{\"name\": \""u8);
                    var chunk = Encoding.ASCII.GetBytes(new string('x', 1024 * 1024));
                    for (long written = 0; written < HugeBytes; written += chunk.Length) stream.Write(chunk);
                    stream.Write("\"}"u8);
                }
                break;
            case Damage.WronglyTyped:
                File.WriteAllText(path, wronglyTyped);
                break;
        }
    }
}
