namespace Kestrune.AssetBundles;

/// <summary>
/// One use of a shared archive operation held by a load, given back exactly once: on disposal of the load, or, when
/// the load is disposed while a worker still reads the archive, as soon as that read ends.
/// </summary>
internal struct ArchiveUse(AssetBundleLoadingOperation loading)
{
    private bool markedForDisposing;
    private bool released;

    /// <summary>
    /// The load is disposed: the use goes back now, or, while <paramref name="readRunning"/>, when
    /// <see cref="ReadEnded"/> is called.
    /// </summary>
    public void Dispose(bool readRunning)
    {
        if (readRunning)
        {
            // The worker still reads the archive: keep it open until the read ends.
            markedForDisposing = true;
            return;
        }
        Release();
    }

    /// <summary>The worker's read ended; true when the load was disposed meanwhile and the use went back.</summary>
    public bool ReadEnded()
    {
        if (!markedForDisposing)
        {
            return false;
        }
        Release();
        return true;
    }

    /// <summary>Gives the use back; later calls do nothing.</summary>
    public void Release()
    {
        if (released)
        {
            return;
        }
        released = true;
        loading.DisposeOperation();
    }
}
