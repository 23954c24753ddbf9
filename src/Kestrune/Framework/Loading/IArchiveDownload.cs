namespace Kestrune.Loading;

/// <summary>
/// A loading operation that downloads an asset archive; the compound loader sums the byte counts of those it finds
/// among its operations and their dependants (it also knows the archive operation over HTTP itself).
/// </summary>
public interface IArchiveDownload : ILoadingOperation
{
    /// <summary>Whether the archive's download has finished.</summary>
    bool DownloadDone { get; }

    /// <summary>Expected size of the archive in bytes.</summary>
    ulong TotalSize { get; }

    /// <summary>Bytes downloaded so far.</summary>
    ulong TotalDownloaded { get; }
}
