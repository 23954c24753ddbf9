namespace Kestrune;

/// <summary>A resource read and decoded off the main thread, waiting to become its engine object on the main thread.</summary>
public sealed class PreparedResource(Func<object> create)
{
    private readonly Func<object> create = create;

    /// <summary>Makes the engine object (a texture is made here, on the main thread).</summary>
    public object Create() => create();
}
