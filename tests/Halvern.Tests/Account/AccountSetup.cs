using Halvern.Account;
using Halvern.Manager;
using Kestrune.Social;
using Services;
using Services.Backend;
using Services.Social;
using TestSupport;

namespace Halvern.Tests.Account;

/// <summary>Gives a lobby world's player a back-end user, its account on the shared test login server, and sign-in clients.</summary>
public static class AccountSetup
{
    /// <summary>The provider behind the Google and Facebook clients; call before the login.</summary>
    public static LocalSignInProvider Clients(Client.Managers.SessionFixture fixture)
    {
        AccountManager.Init();
        var provider = new LocalSignInProvider(TestLoginServer.Shared.SigninAddress, TestLoginServer.ProviderKey, fixture.Shell.Host.Folders.PersistentPath);
        SocialPlatformManager.GoogleSignIn = new LocalGoogleSignIn(provider);
        SocialPlatformManager.Facebook = new LocalFacebookSdk(provider);
        SocialPlatformManager.HasGamesPackage = static () => false;
        return provider;
    }

    public static void Forget(LocalSignInProvider? provider)
    {
        provider?.Dispose();
    }

    /// <summary>A back-end user and its account, current in the account service.</summary>
    public static void WithAccount(LobbyWorld world)
    {
        ((LocalAuthentication)ServiceRegistry.Current.Authentication).Hook.Clear("GetIdToken");
        SettingsManager.SetValue("gameclient", "loginurl", TestLoginServer.Shared.LoginAddress);
        if (FirebaseAuthentication.CurrentUser is null)
        {
            var signedIn = false;
            FirebaseAuthentication.SignInAnomymously(() => signedIn = true, e => Assert.Fail(e.Message), CancellationToken.None);
            Wait(world, "signed up", () => signedIn);
        }
        string? token = null;
        FirebaseAuthentication.GetToken(t => token = t, e => Assert.Fail(e.Message));
        Wait(world, "an ID token", () => token is not null);
        PlayerProfil? profile = null;
        AccountManager.GetProfilByFirebaseToken(token!, p => profile = p, e => Assert.Fail(e));
        Wait(world, "the account", () => profile is not null && AccountManager.CurrentPlayerProfil is not null);
    }

    /// <summary>Steps until <paramref name="done"/>, giving the login server time between frames.</summary>
    public static void Wait(LobbyWorld world, string what, Func<bool> done) =>
        global::TestSupport.BackgroundAnswer.Wait(what, () => world.Step(), done);
}
