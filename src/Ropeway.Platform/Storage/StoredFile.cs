using Microsoft.Win32.SafeHandles;
using Mono.Unix;
using Mono.Unix.Native;

namespace Ropeway.Platform.Storage;

/// <summary>
/// Reads the small files the game keeps in its data folder, refusing anything that is not a
/// plain file of a sensible size: a named pipe would block start-up until someone writes to it,
/// a link to a device would stream without end, and a file grown huge would be read whole.
/// </summary>
public static class StoredFile
{
    /// <summary>The whole content of the regular file at <paramref name="path"/>, which may be a link to one.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="UnusableFileException">Something other than a plain file is there, or more than <paramref name="maxBytes"/> bytes.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = OpenRegular(path);
        var buffer = new byte[maxBytes + 1];
        int length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            length += read;
        if (length > maxBytes)
            throw new UnusableFileException(path, $"{path} holds more than {maxBytes} bytes, far more than it should");
        return buffer[..length];
    }

    /// <summary>What the path names, in words for a message ("a folder", "a named pipe"), or null when nothing is there.</summary>
    public static string? Describe(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? "a folder" : File.Exists(path) ? "a file" : null;

        // Follows links, so a link is described by what it leads to; a dangling link is nothing.
        return Syscall.stat(path, out var status) == 0 ? DescribeMode(status.st_mode) : null;
    }

    static FileStream OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path))
                throw new UnusableFileException(path, $"{path} is a folder, not a file");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }

        // Not blocking, so that a named pipe without a writer cannot hold the open; the type is
        // then taken from the open file itself, so nothing can be swapped in between.
        int fd = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC | OpenFlags.O_NOCTTY);
        if (fd < 0)
            throw ErrorOf(Stdlib.GetLastError(), path);

        if (Syscall.fstat(fd, out var status) != 0)
        {
            var errno = Stdlib.GetLastError();
            Syscall.close(fd);
            throw ErrorOf(errno, path);
        }

        if ((status.st_mode & FilePermissions.S_IFMT) != FilePermissions.S_IFREG)
        {
            Syscall.close(fd);
            throw new UnusableFileException(path, $"{path} is {DescribeMode(status.st_mode)}, not a file");
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 1);
    }

    static string DescribeMode(FilePermissions mode) => (mode & FilePermissions.S_IFMT) switch
    {
        FilePermissions.S_IFREG => "a file",
        FilePermissions.S_IFDIR => "a folder",
        FilePermissions.S_IFIFO => "a named pipe",
        FilePermissions.S_IFCHR or FilePermissions.S_IFBLK => "a device",
        FilePermissions.S_IFSOCK => "a socket",
        _ => "something other than a file",
    };

    static Exception ErrorOf(Errno errno, string path)
    {
        string reason = UnixMarshal.GetErrorDescription(errno);
        return errno switch
        {
            Errno.ENOENT => new FileNotFoundException($"{path}: {reason}", path),
            Errno.EACCES or Errno.EPERM => new UnauthorizedAccessException($"{path}: {reason}"),
            Errno.EISDIR => new UnusableFileException(path, $"{path} is a folder, not a file"),
            _ => new IOException($"{path}: {reason}"),
        };
    }
}

/// <summary>A stored file refused for what it is rather than for what it holds.</summary>
public sealed class UnusableFileException(string path, string message) : IOException(message)
{
    public string FilePath { get; } = path;
}
