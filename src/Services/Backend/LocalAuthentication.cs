using System.Security.Cryptography;
using System.Text.Json;

namespace Services.Backend;

/// <summary>
/// Authentication on this machine. Anonymous sign-in makes one stable user id, kept in "auth/user.json" of the
/// persistent data folder, so the next start knows the user at once. ID tokens are random and known only to this
/// process; they are never logged.
/// </summary>
public sealed class LocalAuthentication : IAuthentication
{
    private readonly string userFile;
    private readonly Func<bool> backendStarted;
    private readonly Dictionary<string, string> tokens = new(StringComparer.Ordinal);

    /// <param name="persistentFolder">Where the user record lives.</param>
    /// <param name="backendStarted">Whether the back-end services have started; nothing starts before them.</param>
    public LocalAuthentication(string persistentFolder, Func<bool> backendStarted)
    {
        userFile = Path.Combine(persistentFolder, "auth", "user.json");
        this.backendStarted = backendStarted ?? throw new ArgumentNullException(nameof(backendStarted));
    }

    public ServiceHook Hook { get; } = new();

    public bool IsInitialized { get; private set; }

    public BackendUser? CurrentUser { get; private set; }

    public void Init()
    {
        if (!backendStarted())
        {
            throw new ServiceException("authentication: the back-end services are not started");
        }
        Hook.ThrowIfFailing("authentication", nameof(Init));
        CurrentUser = ReadUser();
        IsInitialized = true;
    }

    public void SignInAnonymously(Action<BackendUser?, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Hook.Answer(nameof(SignInAnonymously), () =>
        {
            if (!IsInitialized)
            {
                done(null, "authentication is not started");
                return;
            }
            if (Hook.IsFailing(nameof(SignInAnonymously), out var error))
            {
                done(null, error);
                return;
            }
            if (CurrentUser is null)
            {
                var user = new BackendUser(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(14)), IsAnonymous: true);
                try
                {
                    WriteUser(user);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    done(null, $"the user record {userFile} could not be written: {e.Message}");
                    return;
                }
                CurrentUser = user;
            }
            done(CurrentUser, string.Empty);
        });
    }

    public void GetIdToken(Action<string?, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Hook.Answer(nameof(GetIdToken), () =>
        {
            if (CurrentUser is null)
            {
                done(null, "no user is signed in");
                return;
            }
            if (Hook.IsFailing(nameof(GetIdToken), out var error))
            {
                done(null, error);
                return;
            }
            var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            tokens[token] = CurrentUser.UserId;
            done(token, string.Empty);
        });
    }

    public string? CheckIdToken(string token) => token is not null && tokens.TryGetValue(token, out var user) ? user : null;

    /// <summary>Signs the user out and forgets the stored record (tests and a later sign-out screen).</summary>
    public void SignOut()
    {
        CurrentUser = null;
        tokens.Clear();
        if (File.Exists(userFile))
        {
            File.Delete(userFile);
        }
    }

    private BackendUser? ReadUser()
    {
        if (!File.Exists(userFile))
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(userFile));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("userId", out var id) && id.ValueKind == JsonValueKind.String
                && id.GetString() is { Length: > 0 } userId)
            {
                return new BackendUser(userId, IsAnonymous: true);
            }
            throw new ServiceException($"authentication: {userFile} holds no \"userId\" text");
        }
        catch (JsonException e)
        {
            throw new ServiceException($"authentication: {userFile} is not JSON: {e.Message}", e);
        }
    }

    private void WriteUser(BackendUser user)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(userFile)!);
        var temporary = userFile + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(new Dictionary<string, string> { ["userId"] = user.UserId }));
        File.Move(temporary, userFile, overwrite: true);
    }
}
