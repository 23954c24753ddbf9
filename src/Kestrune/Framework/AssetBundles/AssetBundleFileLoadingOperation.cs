using Engine.Assets;

namespace Kestrune.AssetBundles;

/// <summary>Opens an archive that ships with the application from the shipped folder, after its dependencies.</summary>
public sealed class AssetBundleFileLoadingOperation : AssetBundleLoadingOperation
{
    private AssetArchive? bundle;
    private BackgroundJob<AssetArchive>? openJob;

    public AssetBundleFileLoadingOperation(AssetBundleLoadManager loadManager, string assetBundleName, float priority)
        : base(loadManager, assetBundleName, priority)
    {
    }

    /// <summary>The opened archive; null until opened, and after a failure.</summary>
    public override AssetArchive? Result => bundle;

    protected override AssetArchive? Opened => bundle ?? openJob?.Value;

    /// <summary>The file the archive is read from.</summary>
    public string FilePath => loadManager.LocalUri + assetBundleName + ".bundle";

    protected override string ArchivePath => FilePath;

    protected override void Update()
    {
        if (UpdateDeps())
        {
            return;
        }
        // The file is read on a worker so the frame never waits on the disk.
        OpenStep(ref openJob, ref bundle);
    }
}
