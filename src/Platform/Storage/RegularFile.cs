using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// Opens files that must be regular files. A FIFO, socket or device put where a save, scene or data file belongs is
/// refused as unreadable instead of blocking the caller in the open (a FIFO with no writer) or reading for ever (a
/// device that never ends): on Linux the file is opened without blocking and its kind is checked on the open
/// descriptor, so nothing can be swapped in between the check and the read.
/// </summary>
public static partial class RegularFile
{
    // open(2) flags, the same on x86-64 and arm64 Linux except O_NOFOLLOW.
    private const int ORdOnly = 0;
    private const int ORdWr = 2;
    private const int OCreat = 0x40;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const int StatxType = 1;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int ErrorLoop = 40;

    private static readonly byte[] EmptyPath = [0];

    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>Reads a whole regular file.</summary>
    /// <exception cref="IOException">The file cannot be opened or read, or it is not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = OpenRead(path);
        var length = stream.Length;
        if (length > Array.MaxLength)
        {
            throw new IOException($"[{path}] is {length} bytes, too large to read.");
        }
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Opens a regular file for reading.</summary>
    /// <exception cref="IOException">The file cannot be opened, or it is not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static FileStream OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }
        var handle = Open(path, ORdOnly | ONonBlock | OCloExec, 0);
        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>
    /// Opens or creates a regular file for reading and writing without following a symbolic link in its place, and
    /// takes the operating system's exclusive lock on it.
    /// </summary>
    /// <exception cref="FileLockedException">Another open file holds the lock.</exception>
    /// <exception cref="IOException">The file cannot be opened, is a link, or is not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static FileStream OpenLocked(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
        {
            // The runtime takes the exclusive lock of a file opened without sharing.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        var handle = Open(path, ORdWr | OCreat | ONonBlock | OCloExec | ONoFollow, Convert.ToInt32("644", 8));
        if (Native.Flock(handle, LockExclusive | LockNoWait) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new FileLockedException(path, errno);
        }
        return new FileStream(handle, FileAccess.ReadWrite, 1);
    }

    /// <summary>Whether a path names a regular file (following links); false for anything else or nothing.</summary>
    public static bool Exists(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        return Kind(path) == TypeRegular;
    }

    private static SafeFileHandle Open(string path, int flags, int mode)
    {
        var fd = Native.Open(Utf8Path(path), flags, mode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ErrorLoop && (flags & ONoFollow) != 0)
            {
                throw new IOException($"[{path}] is a symbolic link; it is not followed.", errno);
            }
            // A socket cannot be opened at all: say what it is rather than the error's bare text.
            var found = Kind(path);
            if (found > 0 && found != TypeRegular)
            {
                throw new IOException($"[{path}] is not a regular file but {Describe(found)}.", errno);
            }
            throw Failure(path, errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = KindOf(handle);
        if (kind != TypeRegular)
        {
            handle.Dispose();
            throw new IOException($"[{path}] is not a regular file but {Describe(kind)}.");
        }
        return handle;
    }

    private static int Kind(string path)
    {
        Span<byte> buffer = stackalloc byte[256];
        return Native.Statx(-100, Utf8Path(path), 0, StatxType, ref MemoryMarshal.GetReference(buffer)) == 0
            ? BitConverter.ToUInt16(buffer[StatxModeOffset..]) & TypeMask
            : -1;
    }

    private static int KindOf(SafeFileHandle handle)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (Native.Statx(handle, EmptyPath, AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            throw new IOException("The kind of an open file cannot be read: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        return BitConverter.ToUInt16(buffer[StatxModeOffset..]) & TypeMask;
    }

    private static string Describe(int kind) => kind switch
    {
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xA000 => "a symbolic link",
        0xC000 => "a socket",
        _ => "of an unknown kind",
    };

    private static Exception Failure(string path, int errno)
    {
        var message = $"[{path}]: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            1 or 13 => new UnauthorizedAccessException(message),
            2 => new FileNotFoundException(message, path),
            20 => new DirectoryNotFoundException(message),
            _ => new IOException(message, errno),
        };
    }

    private static byte[] Utf8Path(string path)
    {
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw new ArgumentException("A path holds no NUL character.", nameof(path));
        }
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
        internal static partial int Open(byte[] path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
        internal static partial int Statx(SafeFileHandle dirfd, byte[] path, int flags, int mask, ref byte buffer);

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
        internal static partial int Statx(int dirfd, byte[] path, int flags, int mask, ref byte buffer);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        internal static partial int Flock(SafeFileHandle fd, int operation);
    }
}

/// <summary>A file whose exclusive lock another open file holds.</summary>
public sealed class FileLockedException(string path, int errno)
    : IOException($"[{path}] is locked by another open file.", errno)
{
    /// <summary>The file that is locked.</summary>
    public string Path { get; } = path;
}
