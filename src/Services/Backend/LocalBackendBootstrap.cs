namespace Services.Backend;

/// <summary>The stand-in start of the back-end services: nothing to check here, so it answers true (next frame).</summary>
public sealed class LocalBackendBootstrap : IBackendBootstrap
{
    public ServiceHook Hook { get; } = new();

    public bool IsInitialized { get; private set; }

    public void Init(Action<bool> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Hook.Answer(nameof(Init), () =>
        {
            var ok = !Hook.IsFailing(nameof(Init), out _);
            IsInitialized |= ok;
            result(ok);
        });
    }
}
