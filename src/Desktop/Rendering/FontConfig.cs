using System.Runtime.InteropServices;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Asks fontconfig in this process which font file a pattern picks, as fc-match would: starting fc-match itself
/// costs two programs, and the window opening at the same time feels it.
/// </summary>
internal static partial class FontConfig
{
    private const string Library = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>; none when there is no fontconfig or no match.</summary>
    public static string? Match(string pattern)
    {
        try
        {
            var wanted = FcNameParse(pattern);
            if (wanted == 0) return null;
            try
            {
                FcConfigSubstitute(0, wanted, MatchPattern);
                FcDefaultSubstitute(wanted);
                var match = FcFontMatch(0, wanted, out _);
                if (match == 0) return null;
                try
                {
                    return FcPatternGetString(match, "file", 0, out var file) == ResultMatch ? Marshal.PtrToStringUTF8(file) : null;
                }
                finally
                {
                    FcPatternDestroy(match);
                }
            }
            finally
            {
                FcPatternDestroy(wanted);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string obj, int n, out nint value);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);
}
