/*
 * Tests the local sign-in service and its session record. The back end must be started before
 * authentication, and sign-in and token calls answer through callbacks on later frames, where a
 * null failure means success. A second service instance over the same folder stands for the next
 * app start and has to restore the user from the stored session.
 */
using Services;
using Services.Backend;
using TestSupport;

namespace Halvern.Tests.Services;

public sealed class LocalAuthenticationTests : IDisposable
{
    private readonly ServiceFixture services = new();

    public void Dispose() => services.Dispose();

    private void StartBackend()
    {
        FirebaseManager.Init(_ => { });
        services.Host.Step(2);
    }

    /// <summary>
    /// The answer begins as an exception because null means success; a callback that never runs
    /// therefore fails the caller's null check instead of passing it.
    /// </summary>
    private Exception? SignIn(LocalAuthentication authentication)
    {
        Exception? answer = new InvalidOperationException("no answer");
        authentication.SignInAnonymously(failure => answer = failure);
        services.Host.Step(2);
        return answer;
    }

    [Fact]
    public void Authentication_refuses_to_start_before_the_back_end_services()
    {
        // Nothing has been started yet, so this call must throw, while the same call after
        // StartBackend succeeds with no user signed in.
        var refused = Assert.Throws<ServiceException>(FirebaseAuthentication.Init);
        StartBackend();
        FirebaseAuthentication.Init();

        Assert.Equal(FirebaseAuthentication.NotStartedMessage, refused.Message);
        Assert.Null(FirebaseAuthentication.CurrentUser);
    }

    [Fact]
    public void A_signed_up_user_is_known_at_the_next_start_and_its_tokens_check_at_the_server()
    {
        StartBackend();
        services.Authentication.Init();

        Assert.Null(SignIn(services.Authentication));
        var user = services.Authentication.CurrentUser!;
        // Built over the same folder and login identity, so it can only know the user through what
        // the first instance stored there.
        var restarted = new LocalAuthentication(services.Persistent, () => true, TestLoginServer.Identity);
        restarted.Init();
        string? token = null;
        restarted.GetIdToken(refresh: true, (t, _) => token = t);
        services.Host.Step(2);

        Assert.Equal(user.UserId, restarted.CurrentUser?.UserId);
        Assert.Equal(user.UserId, TestLoginServer.Shared.UserOfIdToken(token!));
        // One added character is enough for the server to reject the token, so the match above
        // isn't a loose comparison.
        Assert.Null(TestLoginServer.Shared.UserOfIdToken(token + "x"));
        var session = File.ReadAllText(Path.Combine(services.Persistent, "auth", "session.json"));
        // The issued token must not be readable in the session file.
        Assert.DoesNotContain(token!, session, StringComparison.Ordinal);
        // File.GetUnixFileMode isn't supported on Windows. Elsewhere, only the owner may read and
        // write the file.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(services.Persistent, "auth", "session.json")));
        }
    }

    [Fact]
    public void A_refused_login_token_fails_with_the_back_end_failure_kind_and_changes_no_user()
    {
        StartBackend();
        services.Authentication.Init();
        Exception? answer = null;

        services.Authentication.SignInWithCustomToken("not-a-login-token", failure => answer = failure);
        services.Host.Step(2);

        var failure = Assert.IsType<FirebaseException>(answer);
        Assert.Equal(AuthErrorCode.InvalidCredential, failure.ErrorCode);
        Assert.Null(services.Authentication.CurrentUser);
    }

    [Fact]
    public void Failed_and_delayed_sign_ins_answer_on_later_frames_with_the_error()
    {
        StartBackend();
        services.Authentication.Init();
        services.Authentication.Hook.Fail("SignInAnonymously", "offline");
        // A delay of 2 holds the answer past two stepped frames, so it arrives on the third,
        // carrying the injected message.
        services.Authentication.Hook.Delay("SignInAnonymously", 2);
        Exception? answer = null;

        services.Authentication.SignInAnonymously(failure => answer = failure);
        services.Host.Step(2);
        Assert.Null(answer);
        services.Host.Step(1);

        Assert.Equal("offline", answer?.Message);
        Assert.Null(services.Authentication.CurrentUser);
    }

    [Fact]
    public void A_corrupt_session_record_fails_the_start_with_its_path()
    {
        Directory.CreateDirectory(Path.Combine(services.Persistent, "auth"));
        // The broken record has to be in place before Init, which reads it; the exception must
        // name the file so that the bad record can be found.
        File.WriteAllText(Path.Combine(services.Persistent, "auth", "session.json"), "{ broken");
        StartBackend();

        var failure = Assert.Throws<ServiceException>(services.Authentication.Init);

        Assert.Contains("session.json", failure.Message, StringComparison.Ordinal);
    }
}
