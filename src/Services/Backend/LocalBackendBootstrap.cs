namespace Services.Backend;

/// <summary>The stand-in dependency check: nothing to repair here, so it answers "available" (next frame) unless the hook says otherwise.</summary>
public sealed class LocalBackendBootstrap : IBackendBootstrap
{
    public ServiceHook Hook { get; } = new();

    /// <summary>How many checks were asked (tests).</summary>
    public int Checks { get; private set; }

    public void Init(Action<bool> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Checks++;
        Hook.Answer(nameof(Init), () => result(!Hook.IsFailing(nameof(Init), out _)));
    }
}
