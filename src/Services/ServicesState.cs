using Engine.Hosting;

namespace Services;

/// <summary>
/// One game's outside services: the service set in use and what the process-wide wrappers hold over it. Each engine
/// host has its own; a set that replaces the one in use (another device) starts the wrappers again from nothing.
/// </summary>
public sealed class ServicesState
{
    private ServiceRegistry? registry;

    /// <summary>The current game's.</summary>
    public static ServicesState Current => HostState<ServicesState>.Current;

    /// <summary>What the wrappers hold over <see cref="Registry"/>.</summary>
    public ServiceWrappersState Wrappers { get; private set; } = new();

    /// <summary>The set in use; made of local stand-ins over the host's persistent data folder on first use.</summary>
    public ServiceRegistry Registry
    {
        get => registry ??= ServiceRegistry.CreateLocal(Engine.Storage.DataFolders.Current.PersistentPath);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (registry is not null && !ReferenceEquals(registry, value))
            {
                Wrappers = new ServiceWrappersState();
            }
            registry = value;
        }
    }
}
