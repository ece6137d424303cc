using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Fendrel.Engine;

/// <summary>
/// File access that the game's own folders need and the framework does not offer: opening without following a
/// symbolic link, opening a FIFO without blocking, telling a regular file from a device, and a folder's owner.
/// </summary>
public static class UnixFile
{
    private const int ReadOnly = 0x0;
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Append = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private static readonly int NoFollow =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    private const int AtCurrentFolder = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint BasicStats = 0x7ff;
    private const int StatxSize = 256;
    private const int StatxUidOffset = 20;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int OthersMayWrite = 0x2;

    private const int Eloop = 40;
    private const int WouldBlock = 11;
    private const int ExclusiveLock = 2;
    private const int DoNotWait = 4;

    /// <summary>
    /// The whole content of the regular file at <paramref name="path"/>, read without trusting its stated
    /// length: more than <paramref name="maxBytes"/> is an error. FIFOs, devices and folders are refused before
    /// anything is read, so none can block or stream without end; with <paramref name="followLinks"/> false a
    /// symbolic link is refused too.
    /// </summary>
    internal static byte[] ReadAll(string path, long maxBytes, bool followLinks = true)
    {
        using var handle = Open(path, ReadOnly | NonBlocking | (followLinks ? 0 : NoFollow), 0);
        var statedLength = RequireRegular(handle, path);
        if (statedLength > maxBytes) throw new FileTooLargeException(path, maxBytes);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        var buffer = new MemoryStream((int)statedLength);
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw new FileTooLargeException(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// A stream appending to the regular file at <paramref name="path"/>, created (owner only) when missing; a
    /// symbolic link or anything but a regular file there is refused.
    /// </summary>
    internal static FileStream OpenAppend(string path)
    {
        var handle = Open(path, WriteOnly | Append | Create | NonBlocking | NoFollow, 0b110_000_000);
        try
        {
            RequireRegular(handle, path);
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Takes the exclusive lock of the file at <paramref name="path"/> (created, owner only, when missing; a
    /// link there is refused), held until the handle is closed or the process ends however it ends. None when
    /// another process holds it.
    /// </summary>
    internal static SafeFileHandle? TryLock(string path)
    {
        var handle = Open(path, ReadOnly | Create | NonBlocking | NoFollow, 0b110_000_000);
        if (Flock(handle, ExclusiveLock | DoNotWait) == 0) return handle;
        var errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (errno == WouldBlock) return null;
        throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    /// <summary>Appends <paramref name="text"/> to the regular file at <paramref name="path"/>, as <see cref="OpenAppend"/> opens it.</summary>
    public static void AppendAllText(string path, string text)
    {
        using var stream = OpenAppend(path);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Why the folder at <paramref name="path"/> is not safe to keep the player's files in, or none.</summary>
    internal static string? FolderUnsafeBecause(string path)
    {
        Span<byte> stat = stackalloc byte[StatxSize];
        if (StatX(AtCurrentFolder, path, 0, BasicStats, ref MemoryMarshal.GetReference(stat)) != 0)
            return $"it cannot be examined ({Marshal.GetLastPInvokeErrorMessage()})";
        var mode = BitConverter.ToUInt16(stat[StatxModeOffset..]);
        var owner = BitConverter.ToUInt32(stat[StatxUidOffset..]);
        if ((mode & TypeMask) != DirectoryType) return "it is not a folder";
        var user = GetEffectiveUserId();
        if (owner != user) return $"it belongs to user {owner}, not to this user ({user})";
        if ((mode & OthersMayWrite) != 0) return "every user may write in it";
        return null;
    }

    private static SafeFileHandle Open(string path, int flags, int mode)
    {
        var fd = OpenFile(path, flags | CloseOnExec, mode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == Eloop && (flags & NoFollow) != 0) message = "it is a symbolic link";
            throw errno switch
            {
                2 => new FileNotFoundException($"{path}: {message}", path),
                13 => new UnauthorizedAccessException($"{path}: {message}"),
                _ => new IOException($"{path}: {message}"),
            };
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The length the file states for itself, once it is known to be a regular file.</summary>
    private static long RequireRegular(SafeFileHandle handle, string path)
    {
        Span<byte> stat = stackalloc byte[StatxSize];
        if (StatX((int)handle.DangerousGetHandle(), "", AtEmptyPath, BasicStats, ref MemoryMarshal.GetReference(stat)) != 0)
            throw new IOException($"{path}: {Marshal.GetLastPInvokeErrorMessage()}");
        var mode = BitConverter.ToUInt16(stat[StatxModeOffset..]);
        if ((mode & TypeMask) != RegularType) throw new IOException($"{path}: not a regular file");
        return BitConverter.ToInt64(stat[StatxSizeOffset..]);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(SafeFileHandle fd, int operation);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();
}

/// <summary>A file longer than its reader allows.</summary>
internal sealed class FileTooLargeException(string path, long maxBytes)
    : IOException($"{path}: more than the {maxBytes} bytes such a file may be");
