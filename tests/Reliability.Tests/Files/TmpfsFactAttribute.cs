using System.Diagnostics;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// A test that plays on a small disk of its own (a tmpfs it mounts): skipped, with the reason, where this user
/// cannot mount one.
/// </summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> WhyNot = new(Probe);

    public TmpfsFactAttribute()
    {
        if (WhyNot.Value is { } why) Skip = why;
    }

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows()) return "no tmpfs on Windows";
        var folder = Directory.CreateTempSubdirectory("fendrel-tmpfs-probe-").FullName;
        try
        {
            if (Tmpfs.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder) != 0) return "cannot mount a tmpfs here (needs root)";
            Tmpfs.Run("umount", folder);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"cannot run mount: {e.Message}";
        }
        finally
        {
            Directory.Delete(folder);
        }
    }
}

/// <summary>A small tmpfs mounted for one test and unmounted after it.</summary>
internal sealed class Tmpfs : IDisposable
{
    public Tmpfs(int kilobytes)
    {
        root = Directory.CreateTempSubdirectory("fendrel-small-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", root) != 0)
            throw new InvalidOperationException($"cannot mount a tmpfs on {root}");
    }

    public readonly string root;

    /// <summary>Writes a filler file until the disk says it is full.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(root, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(Path.Combine(root, "filler"));

    public void Dispose()
    {
        Run("umount", root);
        Directory.Delete(root);
    }

    internal static int Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
