using Engine.Storage;
using Kestrune.Loading;

namespace Kestrune;

/// <summary>
/// All built-in resources below a path. It is done at its first step; <see cref="Result"/> loads them, synchronously,
/// each time it is read.
/// </summary>
public sealed class ResourcesLoadAllOperation : LoadingOperation<object[]?>
{
    private readonly DataFolder folder;

    public ResourcesLoadAllOperation(string assetPath, DataFolder? folder = null)
    {
        this.assetPath = BuiltInResources.Normalise(assetPath);
        this.folder = folder ?? DataFolders.Current.ReadOnly;
    }

    /// <summary>The folder path, "/"-separated.</summary>
    public string assetPath { get; }

    public override float Progress => 1f;

    public override bool IsFaulted => false;

    public override string Error => "";

    /// <summary>Loads every resource below <see cref="assetPath"/> now (again at every read).</summary>
    /// <exception cref="ResourceLoadException">A resource cannot be loaded.</exception>
    public override object[]? Result => BuiltInResources.LoadAll(folder, assetPath);

    protected override void Update() => Done = true;
}
