using System.Security.Cryptography;

namespace Services.Backend;

/// <summary>
/// Push messaging on this machine: a stable local token kept in "push/token.txt" of the persistent data folder, and
/// messages raised by the host or by tests.
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging
{
    private readonly string tokenFile;
    private readonly Func<bool> backendStarted;
    private string? token;

    public LocalPushMessaging(string persistentFolder, Func<bool> backendStarted)
    {
        tokenFile = Path.Combine(persistentFolder, "push", "token.txt");
        this.backendStarted = backendStarted ?? throw new ArgumentNullException(nameof(backendStarted));
    }

    public event Action<PushMessage>? MessageReceived;

    public ServiceHook Hook { get; } = new();

    /// <summary>How many registrations were accepted (tests).</summary>
    public int Registrations { get; private set; }

    public void RegisterNotifications(Action<string> tokenCallback)
    {
        ArgumentNullException.ThrowIfNull(tokenCallback);
        if (!backendStarted())
        {
            throw new ServiceException("push messaging: the back-end services are not started");
        }
        Hook.ThrowIfFailing("push messaging", nameof(RegisterNotifications));
        Registrations++;
        if (token is not null)
        {
            tokenCallback(token);
            return;
        }
        Hook.Answer(nameof(RegisterNotifications), () =>
        {
            token ??= LoadOrCreateToken();
            tokenCallback(token);
        });
    }

    /// <summary>Delivers <paramref name="message"/> as if the service had received it.</summary>
    public void Raise(PushMessage message) => MessageReceived?.Invoke(message);

    private string LoadOrCreateToken()
    {
        if (File.Exists(tokenFile) && File.ReadAllText(tokenFile).Trim() is { Length: > 0 } stored)
        {
            return stored;
        }
        var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Directory.CreateDirectory(Path.GetDirectoryName(tokenFile)!);
        File.WriteAllText(tokenFile, created);
        return created;
    }
}
