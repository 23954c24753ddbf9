/*
 * Keeps one signed-in user in memory and mirrors the user id and refresh token to disk. Init comes
 * first: it restores the stored session, and sign-ins are refused until it has succeeded. Both
 * sign-in methods share one path that calls the identity service and writes the record in the
 * background, then updates the fields and raises StateChanged. GetIdToken answers from the cached
 * token or asks the service for another with the refresh token. Operational failures of these
 * calls reach the callback as exceptions, while null arguments throw directly.
 */
using System.Text.Json;
using Engine.Threading;

namespace Services.Backend;

/// <summary>
/// Authentication of this device against the back-end identity service, which alone makes users and ID tokens. The
/// device keeps only the user id and its refresh token, in "auth/session.json" of the persistent data folder, which
/// only its owner may read, so the next start knows the user at once. Tokens are never logged.
/// </summary>
public sealed class LocalAuthentication : IAuthentication
{
    private readonly string sessionFile;
    private readonly Func<bool> backendStarted;
    private readonly IBackendIdentity identity;
    private string? refreshToken;
    /// <summary>
    /// Held in memory only: after a restart it is null until a sign-in or a refresh, even when the
    /// user was restored from disk.
    /// </summary>
    private string? idToken;

    /// <param name="persistentFolder">Where the session record lives.</param>
    /// <param name="backendStarted">Whether the back-end services have started; nothing starts before them.</param>
    /// <param name="identity">The identity service.</param>
    public LocalAuthentication(string persistentFolder, Func<bool> backendStarted, IBackendIdentity identity)
    {
        sessionFile = Path.Combine(persistentFolder, "auth", "session.json");
        this.backendStarted = backendStarted ?? throw new ArgumentNullException(nameof(backendStarted));
        this.identity = identity ?? throw new ArgumentNullException(nameof(identity));
    }

    public ServiceHook Hook { get; } = new();

    public bool IsInitialized { get; private set; }

    public BackendUser? CurrentUser { get; private set; }

    public event Action? StateChanged;

    public void Init()
    {
        if (!backendStarted())
        {
            throw new ServiceException("authentication: the back-end services are not started");
        }
        // Asked before the IsInitialized test, so a failure set on the hook also makes a repeated
        // Init throw.
        Hook.ThrowIfFailing("authentication", nameof(Init));
        if (IsInitialized)
        {
            return;
        }
        (CurrentUser, refreshToken) = ReadSession();
        // Reached only when ReadSession did not throw, so an unreadable record leaves the instance
        // uninitialized and Init can be tried again. Set before the event, so handlers already see
        // the started state.
        IsInitialized = true;
        StateChanged?.Invoke();
    }

    public void SignInAnonymously(Action<Exception?> done) => SignIn(nameof(SignInAnonymously), identity.SignUp, done);

    public void SignInWithCustomToken(string token, Action<Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(token);
        SignIn(nameof(SignInWithCustomToken), () => identity.SignInWithCustomToken(token), done);
    }

    public void GetIdToken(bool refresh, Action<string?, Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Hook.Answer(nameof(GetIdToken), () =>
        {
            if (CurrentUser is null || refreshToken is null)
            {
                done(null, new FirebaseException(AuthErrorCode.NoUser, "No User Logged In"));
                return;
            }
            if (Hook.IsFailing(nameof(GetIdToken), out var error))
            {
                done(null, new FirebaseException(AuthErrorCode.NetworkRequestFailed, error));
                return;
            }
            // After a restart idToken is null, so the first request goes to the service even with
            // refresh false.
            if (!refresh && idToken is not null)
            {
                done(idToken, null);
                return;
            }
            // Both values are captured before the background work starts: the call then uses one
            // fixed refresh token, and the answer can be matched to the user who asked.
            var user = CurrentUser;
            var refreshWith = refreshToken;
            MainThreadQueue.Current.RunInBackground(() => identity.Refresh(refreshWith), session =>
            {
                // A sign-out or another sign-in may have happened meanwhile; caching this token
                // would then attach the earlier user's token to the present state.
                if (CurrentUser != user)
                {
                    done(null, new FirebaseException(AuthErrorCode.NoUser, "the user changed while its token was asked for"));
                    return;
                }
                idToken = session.IdToken;
                done(session.IdToken, null);
            }, failure => done(null, failure));
        });
    }

    /// <summary>Signs the user out and forgets the stored session (tests and a later sign-out screen).</summary>
    public void SignOut()
    {
        // File.Delete tolerates a missing file but throws when its folder is missing, as it is
        // before the first sign-in. Deleting comes before SetUser, so a failed delete leaves the
        // user signed in.
        if (File.Exists(sessionFile))
        {
            File.Delete(sessionFile);
        }
        SetUser(null, null, null);
    }

    /// <summary>
    /// Common path of both sign-ins: operation names the call for the hook, and call performs the
    /// blocking request.
    /// </summary>
    private void SignIn(string operation, Func<BackendSession> call, Action<Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Hook.Answer(operation, () =>
        {
            if (!IsInitialized)
            {
                done(new FirebaseException(AuthErrorCode.NotConfigured, "FIrebase not initialized"));
                return;
            }
            if (Hook.IsFailing(operation, out var error))
            {
                done(new FirebaseException(AuthErrorCode.NetworkRequestFailed, error));
                return;
            }
            MainThreadQueue.Current.RunInBackground(() =>
            {
                var session = call();
                // Written before the user is published, so a sign-in counts only once its record
                // is on disk. If writing throws, the fields keep the previous user and done
                // receives the failure.
                WriteSession(session);
                return session;
            }, session =>
            {
                SetUser(new BackendUser(session.UserId, IsAnonymous: true), session.RefreshToken, session.IdToken);
                done(null);
            }, failure => done(failure is IOException or UnauthorizedAccessException
                ? new FirebaseException(AuthErrorCode.NetworkRequestFailed, $"the session record {sessionFile} could not be written: {failure.Message}", failure)
                : failure));
        });
    }

    /// <summary>
    /// Replaces all three fields before raising the event, so handlers never see one user's id
    /// beside another's tokens.
    /// </summary>
    private void SetUser(BackendUser? user, string? refresh, string? token)
    {
        CurrentUser = user;
        refreshToken = refresh;
        idToken = token;
        StateChanged?.Invoke();
    }

    private (BackendUser?, string?) ReadSession()
    {
        // A missing record simply means nobody is signed in, whereas a damaged one throws.
        if (!File.Exists(sessionFile))
        {
            return (null, null);
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(sessionFile));
            var root = document.RootElement;
            // The object test must come first, because TryGetProperty throws on other kinds such
            // as an array. Empty texts count as missing: {"userId":"","refreshToken":"r"} ends in
            // the ServiceException below.
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("userId", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 } userId
                && root.TryGetProperty("refreshToken", out var refresh) && refresh.ValueKind == JsonValueKind.String
                && refresh.GetString() is { Length: > 0 } refreshText)
            {
                return (new BackendUser(userId, IsAnonymous: true), refreshText);
            }
            throw new ServiceException($"authentication: {sessionFile} holds no \"userId\" and \"refreshToken\" texts");
        }
        catch (JsonException e)
        {
            throw new ServiceException($"authentication: {sessionFile} is not JSON: {e.Message}", e);
        }
    }

    // Replace-on-write, created readable by its owner alone: the refresh token signs this device in.
    private void WriteSession(BackendSession session)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(sessionFile)!);
        var temporary = sessionFile + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Setting UnixCreateMode throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        // The create mode applies only to a newly created file; a leftover temporary file would be
        // truncated but keep its old permissions.
        File.Delete(temporary);
        using (var stream = new FileStream(temporary, options))
        {
            JsonSerializer.Serialize(stream, new Dictionary<string, string> { ["userId"] = session.UserId, ["refreshToken"] = session.RefreshToken });
        }
        // Runs after the stream is closed, so the record is replaced only by a completely written
        // file; overwrite is needed from the second sign-in on.
        File.Move(temporary, sessionFile, overwrite: true);
    }
}
