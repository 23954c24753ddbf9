using Services;
using Services.Backend;

namespace Halvern.Tests.Services;

public sealed class LocalAuthenticationTests : IDisposable
{
    private readonly ServiceFixture services = new();

    public void Dispose() => services.Dispose();

    private void StartBackend()
    {
        FirebaseManager.Init(_ => { });
        services.Host.Step(1);
    }

    private (BackendUser? User, string Error) SignIn(LocalAuthentication authentication)
    {
        (BackendUser?, string) answer = (null, "no answer");
        authentication.SignInAnonymously((user, error) => answer = (user, error));
        services.Host.Step(1);
        return answer;
    }

    [Fact]
    public void Authentication_refuses_to_start_before_the_back_end_services()
    {
        Assert.Throws<ServiceException>(FirebaseAuthentication.Init);
        StartBackend();
        FirebaseAuthentication.Init();
        Assert.Null(FirebaseAuthentication.CurrentUser);
    }

    [Fact]
    public void Anonymous_sign_in_makes_one_stable_user_that_the_next_start_knows()
    {
        StartBackend();
        services.Authentication.Init();

        var (first, _) = SignIn(services.Authentication);
        var (again, _) = SignIn(services.Authentication);
        var restarted = new LocalAuthentication(services.Persistent, () => true);
        restarted.Init();

        Assert.NotNull(first);
        Assert.Equal(first, again);
        Assert.Equal(first!.UserId, restarted.CurrentUser?.UserId);
    }

    [Fact]
    public void Id_tokens_check_back_to_their_user_and_unknown_tokens_to_nothing()
    {
        StartBackend();
        services.Authentication.Init();
        var (user, _) = SignIn(services.Authentication);
        string? token = null;

        services.Authentication.GetIdToken((t, _) => token = t);
        services.Host.Step(1);

        Assert.NotNull(token);
        Assert.Equal(user!.UserId, services.Authentication.CheckIdToken(token!));
        Assert.Null(services.Authentication.CheckIdToken(token + "x"));
    }

    [Fact]
    public void Failed_and_delayed_sign_ins_answer_on_later_frames_with_the_error()
    {
        StartBackend();
        services.Authentication.Init();
        services.Authentication.Hook.Fail("SignInAnonymously", "offline");
        services.Authentication.Hook.Delay("SignInAnonymously", 2);
        (BackendUser? User, string Error)? answer = null;

        services.Authentication.SignInAnonymously((user, error) => answer = (user, error));
        services.Host.Step(2);
        Assert.Null(answer);
        services.Host.Step(1);

        Assert.Equal((null, "offline"), answer);
        Assert.Null(services.Authentication.CurrentUser);
    }

    [Fact]
    public void A_corrupt_user_record_fails_the_start_with_its_path()
    {
        Directory.CreateDirectory(Path.Combine(services.Persistent, "auth"));
        File.WriteAllText(Path.Combine(services.Persistent, "auth", "user.json"), "{ broken");
        StartBackend();

        var failure = Assert.Throws<ServiceException>(services.Authentication.Init);

        Assert.Contains("user.json", failure.Message, StringComparison.Ordinal);
    }
}
