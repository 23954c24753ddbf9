using System.Security.Cryptography;

namespace Services.Backend;

/// <summary>
/// Push messaging on this machine: a stable local token kept in "push/token.txt" of the persistent data folder, given
/// once the registration is on and someone listens; token refreshes and messages are raised by the host or by tests.
/// The permission is granted unless the hook refuses "RequestPermissionAsync"; its answer comes on a worker thread.
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging
{
    private readonly string tokenFile;
    private Action<string>? tokenReceived;
    private bool registration;
    private string? token;

    public LocalPushMessaging(string persistentFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentFolder);
        tokenFile = Path.Combine(persistentFolder, "push", "token.txt");
        Log = new ServiceCallLog("push", persistentFolder);
    }

    public event Action<string>? TokenReceived
    {
        add
        {
            tokenReceived += value;
            GiveToken();
        }
        remove => tokenReceived -= value;
    }

    public event Action<PushMessage>? MessageReceived;

    public ServiceHook Hook { get; } = new();

    public ServiceCallLog Log { get; }

    /// <summary>How many times the registration was turned on (tests).</summary>
    public int Registrations { get; private set; }

    public bool TokenRegistrationOnInitEnabled
    {
        get => registration;
        set
        {
            if (value && !registration)
            {
                Registrations++;
                Log.Record("RegisterToken");
            }
            registration = value;
            GiveToken();
        }
    }

    /// <summary>Delivers <paramref name="message"/> as if the service had received it (on the calling thread).</summary>
    public void Raise(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Record(nameof(Raise), ("notification", message.Notification is null ? "no" : "yes"));
        MessageReceived?.Invoke(message);
    }

    /// <summary>Gives a new token, as the service does when it renews one.</summary>
    public void RefreshToken()
    {
        token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Store(token);
        Log.Record(nameof(RefreshToken));
        tokenReceived?.Invoke(token);
    }

    public void RequestPermissionAsync(Action<TaskOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Log.Record(nameof(RequestPermissionAsync));
        var refused = Hook.IsFailing(nameof(RequestPermissionAsync), out var error);
        _ = Task.Run(() => done(refused ? TaskOutcome.Faulted(new ServiceException("push messaging: " + error)) : TaskOutcome.Completed));
    }

    private void GiveToken()
    {
        if (!registration || tokenReceived is null)
        {
            return;
        }
        Hook.Answer(nameof(TokenReceived), () =>
        {
            token ??= LoadOrCreateToken();
            tokenReceived?.Invoke(token);
        });
    }

    private string LoadOrCreateToken()
    {
        if (File.Exists(tokenFile) && File.ReadAllText(tokenFile).Trim() is { Length: > 0 } stored)
        {
            return stored;
        }
        var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Store(created);
        return created;
    }

    private void Store(string value)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(tokenFile)!);
        File.WriteAllText(tokenFile, value);
    }
}
