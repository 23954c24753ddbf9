using System.Runtime.InteropServices;

namespace Halvern.Offline.Persistence;

/// <summary>
/// Flushes a folder's entries (fsync on the folder), so a save's rename survives a power cut. Only POSIX systems
/// allow it; elsewhere the flush of the file itself is all there is.
/// </summary>
internal static partial class PosixFolderSync
{
    /// <summary>Whether the folder's entries reached the disk.</summary>
    public static bool TryFlush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        try
        {
            var handle = OpenForReading(folder, 0);
            if (handle < 0)
            {
                return false;
            }
            var synced = SyncToDisk(handle) == 0;
            _ = CloseHandle(handle);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenForReading(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int SyncToDisk(int handle);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseHandle(int handle);
}
