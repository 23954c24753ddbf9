using Engine.Hosting;
using Halvern.Account;
using Halvern.Manager;
using Kestrune.Debugging;
using Kestrune.Social;
using Services;
using Services.Backend;
using Services.Social;
using TestSupport;

namespace Halvern.Tests.Account;

/// <summary>
/// A device against the shared test login server: a headless host, the stand-in services signed in through the
/// server's identity, the login address set, and the local sign-in provider behind the Google and Facebook clients.
/// </summary>
public sealed class AccountFixture : IDisposable
{
    public AccountFixture()
    {
        ResetStatics();
        Host = new HeadlessHost();
        Directory.CreateDirectory(Host.Folders.PersistentPath);
        ServiceRegistry.Current = ServiceRegistry.CreateLocal(Host.Folders.PersistentPath, TestLoginServer.Identity);
        FirebaseManager.Init(_ => { });
        Host.Step(2);
        FirebaseAuthentication.Init();
        SettingsManager.SetValue("gameclient", "loginurl", TestLoginServer.Shared.LoginAddress);
        Provider = new LocalSignInProvider(TestLoginServer.Shared.SigninAddress, TestLoginServer.ProviderKey, Host.Folders.PersistentPath);
        SocialPlatformManager.GoogleSignIn = new LocalGoogleSignIn(Provider);
        SocialPlatformManager.Facebook = new LocalFacebookSdk(Provider);
        SocialPlatformManager.HasGamesPackage = static () => false;
    }

    public HeadlessHost Host { get; }

    public LocalSignInProvider Provider { get; }

    /// <summary>A fresh provider account name.</summary>
    public static string NewName() => "player-" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Steps frames until <paramref name="done"/>; fails naming <paramref name="what"/> when it never happens.</summary>
    public void Until(string what, Func<bool> done) =>
        global::TestSupport.BackgroundAnswer.Wait(what, () => Host.Step(1), done);

    public void SignUp()
    {
        Exception? failure = null;
        var done = false;
        FirebaseAuthentication.SignInAnomymously(() => done = true, e => failure = e, CancellationToken.None);
        Until("signed up", () => done || failure is not null);
        Assert.Null(failure);
    }

    public string IdToken()
    {
        string? token = null;
        FirebaseAuthentication.GetToken(t => token = t, e => Assert.Fail(e.Message), refresh: true);
        Until("an ID token", () => token is not null);
        return token!;
    }

    /// <summary>Signs the Google client in as <paramref name="name"/> through the manager.</summary>
    public void SignInGoogle(string name)
    {
        Provider.Interactive = () => SignInAnswer.Account(name);
        var done = false;
        string? error = null;
        SocialPlatformManager.Login(() => done = true, e => error = e, silent: false);
        Until("signed in to Google", () => done || error is not null);
        Assert.Null(error);
    }

    public (T? Value, string? Error) Ask<T>(Action<Action<T>, Action<string>> request)
        where T : class
    {
        T? value = null;
        string? error = null;
        request(v => value = v, e => error = e);
        Until("an answer", () => value is not null || error is not null);
        return (value, error);
    }

    public void Dispose()
    {
        Provider.Dispose();
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        DebugLogger.Reset();
    }
}
