using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Inkshield.Engine.Services;

/// <summary>
/// A file of lines that is only ever added to, opened for a true append: every <see cref="Append"/>
/// lands at the end of the file as it is at that moment, in one write, so writers in several
/// processes never overwrite or splice each other's lines.
/// </summary>
/// <remarks>
/// <para>
/// .NET's <see cref="FileMode.Append"/> only seeks to the end once and then writes at its own offset,
/// so two processes appending at once write over each other. On Linux the descriptor carries
/// <c>O_APPEND</c>, which makes the kernel move to the end and write as one step. Elsewhere each
/// append seeks to the end first, which is right for one writer: <c>fcntl</c> takes variable
/// arguments, which a P/Invoke cannot pass on every ABI (Apple's arm64 puts them on the stack).
/// </para>
/// <para>
/// A file that does not end in a newline ends in a line torn by a failed or interrupted write, and
/// appending after it would glue the next line to the fragment. <see cref="Open"/> cuts such a tail
/// off, but only when no other process has the file open: to a reader, another writer's line shows
/// torn while that write is under way. Every opener holds a shared <c>flock</c> on the file (.NET
/// takes it for any sharing but none); the cut takes it exclusively for its moment.
/// </para>
/// </remarks>
public sealed partial class AppendOnlyFile : IDisposable
{
    private const int FGetFl = 3;
    private const int FSetFl = 4;
    private const int EIntr = 4;
    private const int OAppend = 0x400;
    private const int LockShared = 1;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int OpenAttempts = 5;

    private readonly FileStream _stream;
    private readonly SafeFileHandle _handle;
    private readonly bool _trueAppend;

    private AppendOnlyFile(FileStream stream, bool trueAppend, long tornBytesCut)
    {
        _stream = stream;
        _handle = stream.SafeFileHandle;
        _trueAppend = trueAppend;
        TornBytesCut = tornBytesCut;
    }

    /// <summary>How many bytes of a torn last line <see cref="Open"/> cut off (0: none).</summary>
    public long TornBytesCut { get; }

    /// <summary>Opens <paramref name="path"/> for appending, creating it if missing; others may read and append too.</summary>
    /// <exception cref="IOException">It cannot be opened, or the system refuses the append flag.</exception>
    /// <exception cref="UnauthorizedAccessException">It cannot be opened for writing.</exception>
    public static AppendOnlyFile Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileStream stream = OpenShared(path);
        try
        {
            bool trueAppend = OperatingSystem.IsLinux();
            if (trueAppend)
            {
                SetAppendFlag(stream.SafeFileHandle, path);

                // The first call through an import binds it, which allocates: an empty write binds it
                // here rather than in the middle of play.
                _ = WriteUnix(stream.SafeFileHandle, []);
            }

            long cut = CutTornTail(stream, exclusive: trueAppend);
            return new AppendOnlyFile(stream, trueAppend, cut);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Adds <paramref name="bytes"/> at the end of the file in one system call (more only if the disk takes part of it).</summary>
    /// <exception cref="IOException">The write failed; part of the bytes may have landed.</exception>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (!_trueAppend)
        {
            _stream.Seek(0, SeekOrigin.End);
            _stream.Write(bytes);
            return;
        }

        while (!bytes.IsEmpty)
        {
            nint written = WriteUnix(_handle, bytes);
            if (written < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EIntr)
                {
                    continue;
                }

                throw new IOException($"cannot append to {_stream.Name} (errno {errno}: {Marshal.GetPInvokeErrorMessage(errno)})");
            }

            bytes = bytes[(int)written..];
        }
    }

    /// <summary>Forces what was appended to the disk.</summary>
    public void FlushToDisk() => _stream.Flush(flushToDisk: true);

    public void Dispose() => _stream.Dispose();

    // A cut in progress elsewhere holds the file exclusively for a moment; the open waits it out.
    private static FileStream OpenShared(string path)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
            }
            catch (IOException ex) when (attempt < OpenAttempts && SharingViolation.Is(ex))
            {
                Thread.Sleep(10 * attempt);
            }
        }
    }

    private static long CutTornTail(FileStream stream, bool exclusive)
    {
        SafeFileHandle handle = stream.SafeFileHandle;
        if (LengthOfWholeLines(handle, out long length) == length)
        {
            return 0;
        }

        if (exclusive && Flock(handle, LockExclusive | LockNonBlocking) != 0)
        {
            // Another process has the file open: the torn line may be its write under way.
            _ = Flock(handle, LockShared);
            return 0;
        }

        try
        {
            long keep = LengthOfWholeLines(handle, out length);
            if (keep == length)
            {
                return 0;
            }

            stream.SetLength(keep);
            stream.Flush(flushToDisk: true);
            return length - keep;
        }
        finally
        {
            if (exclusive)
            {
                _ = Flock(handle, LockShared);
            }
        }
    }

    // The length of the file up to and including its last newline.
    private static long LengthOfWholeLines(SafeFileHandle handle, out long length)
    {
        length = RandomAccess.GetLength(handle);
        Span<byte> chunk = stackalloc byte[4096];
        long end = length;
        while (end > 0)
        {
            int size = (int)Math.Min(chunk.Length, end);
            long start = end - size;
            int read = RandomAccess.Read(handle, chunk[..size], start);
            int newline = chunk[..read].LastIndexOf((byte)'\n');
            if (newline >= 0)
            {
                return start + newline + 1;
            }

            end = start;
        }

        return 0;
    }

    private static void SetAppendFlag(SafeFileHandle handle, string path)
    {
        int flags = Fcntl(handle, FGetFl, 0);
        if (flags < 0 || Fcntl(handle, FSetFl, flags | OAppend) < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"cannot open {path} for appending (errno {errno}: {Marshal.GetPInvokeErrorMessage(errno)})");
        }
    }

    private static unsafe nint WriteUnix(SafeFileHandle handle, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* data = bytes)
        {
            return Write(handle, data, (nuint)bytes.Length);
        }
    }

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(SafeFileHandle fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(SafeFileHandle fd, byte* buffer, nuint count);
}
