namespace Services.Backend;

/// <summary>The back-end services' start: checks what they need and answers on the main thread.</summary>
public interface IBackendBootstrap
{
    /// <summary>True once a start has answered true.</summary>
    bool IsInitialized { get; }

    void Init(Action<bool> result);
}
