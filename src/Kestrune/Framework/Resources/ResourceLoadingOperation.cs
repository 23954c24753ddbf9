using Engine.Storage;
using Engine.Threading;
using Kestrune.Loading;

namespace Kestrune;

/// <summary>
/// Loads one built-in resource of type <typeparamref name="T"/>: the first step starts reading and decoding it on a
/// worker thread, and the step that finds the request finished makes the object and ends the operation. A resource
/// that does not exist completes with an empty result; one that cannot be loaded faults with a text naming it.
/// </summary>
public sealed class ResourceLoadingOperation<T> : LoadingOperation<T?>
    where T : class
{
    private readonly DataFolder folder;
    private volatile PreparedResource? prepared;
    private T? result;
    private string error = "";

    public ResourceLoadingOperation(string assetPath, DataFolder? folder = null)
    {
        this.assetPath = BuiltInResources.Normalise(assetPath);
        this.folder = folder ?? DataFolders.Current.ReadOnly;
    }

    /// <summary>The resource path, "/"-separated.</summary>
    public string assetPath { get; }

    /// <summary>The background request; null until the first step.</summary>
    public Task? operation { get; private set; }

    /// <summary>0 before the request started, 1 once it finished.</summary>
    public override float Progress => operation is { IsCompleted: true } ? 1f : 0f;

    public override bool IsFaulted => error.Length > 0;

    public override string Error => error;

    /// <summary>The resource, or null when none has that path (and until the operation is done).</summary>
    public override T? Result => result;

    protected override void Update()
    {
        if (operation is null)
        {
            var path = assetPath;
            // Through the main-thread queue, so a host that waits for background work before a frame (the headless
            // one) sees the load end in the same frame whatever the machine's load. The failure is read below.
            operation = MainThreadQueue.Current.RunInBackground(() => { prepared = BuiltInResources.Prepare(folder, path, typeof(T)); }, onError: static _ => { });
        }
        if (!operation.IsCompleted)
        {
            return;
        }
        if (operation.Exception is { } failure)
        {
            var cause = failure.InnerException ?? failure;
            error = cause is ResourceLoadException ? cause.Message : $"Built-in resource \"{assetPath}\" cannot be loaded: {cause.Message}";
        }
        else if (prepared is { } ready)
        {
            try
            {
                result = (T)ready.Create();
            }
            catch (Exception e) when (e is InvalidCastException or ArgumentException)
            {
                error = $"Built-in resource \"{assetPath}\" cannot be made into a {typeof(T).Name}: {e.Message}";
            }
        }
        Done = true;
    }
}
