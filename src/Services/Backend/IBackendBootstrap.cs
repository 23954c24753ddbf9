namespace Services.Backend;

/// <summary>The back-end services' dependency check: answers whether they are available, on the main thread.</summary>
public interface IBackendBootstrap
{
    void Init(Action<bool> result);
}
