using System.Security.Cryptography;

namespace Fendrel.Backend;

/// <summary>
/// The token a backend listening beyond this machine asks of every read: drawn at the first such start, printed
/// once, and kept (readable by its owner only) in a file beside the database.
/// </summary>
public static class AccessToken
{
    public static string Path(string database) =>
        database.Contains("://", StringComparison.Ordinal) ? "fendrel-backend.token" : database + ".token";

    /// <summary>The kept token, or a new one written to <paramref name="path"/> and printed.</summary>
    public static string LoadOrCreate(string path)
    {
        if (File.Exists(path)) return File.ReadAllText(path).Trim();
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new StreamWriter(path, options)) file.WriteLine(token);
        Console.WriteLine($"access token, kept in {path}: {token}");
        return token;
    }

    /// <summary>True when the request carries the token as a bearer header.</summary>
    public static bool Carries(HttpRequest request, string token)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.Ordinal)
            && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(header[scheme.Length..].Trim()), System.Text.Encoding.UTF8.GetBytes(token));
    }
}
