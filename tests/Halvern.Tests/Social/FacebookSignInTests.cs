/*
 * Runs the Facebook client against the local sign-in provider and the test login server, without a
 * lobby. The constructor puts a local SDK over the provider into the static SocialPlatformManager,
 * which the tests also read the current token from. Client calls answer through callbacks, so each
 * test steps the headless host before it looks at a result.
 */
using Engine.Hosting;
using Halvern.Account;
using Kestrune.Social;
using Services.Social;
using TestSupport;

namespace Halvern.Tests.Social;

/// <summary>The Facebook client over the local provider, with the provider's fixtures: token lifetimes and friends.</summary>
public sealed class FacebookSignInTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LocalSignInProvider provider;
    private readonly FacebookClient client = new();
    /// <summary>
    /// The login server is shared between tests, so each test signs in under a random name of its
    /// own.
    /// </summary>
    private readonly string me = "fb-" + Guid.NewGuid().ToString("N")[..10];

    public FacebookSignInTests()
    {
        provider = new LocalSignInProvider(TestLoginServer.Shared.SigninAddress, TestLoginServer.ProviderKey, host.Folders.PersistentPath);
        provider.Interactive = () => SignInAnswer.Account(me);
        SocialPlatformManager.Facebook = new LocalFacebookSdk(provider);
    }

    /// <summary>
    /// The provider goes first because it was given a folder that belongs to the host.
    /// </summary>
    public void Dispose()
    {
        provider.Dispose();
        host.Dispose();
    }

    private void SignIn()
    {
        var signedIn = false;
        // A failed login fails the test with the provider's message; a login that never answers is
        // caught by the assertion after the steps.
        client.Login(() => signedIn = true, e => Assert.Fail(e), silent: false);
        host.Step(3);
        Assert.True(signedIn);
    }

    /// <summary>
    /// Asks the login server directly about a token and returns the status code, blocking until the
    /// answer is there.
    /// </summary>
    private static System.Net.HttpStatusCode Answer(string token)
    {
        using var http = new HttpClient();
        using var answer = http.GetAsync(TestLoginServer.Shared.LoginAddress + "getlogintoken?facebooktoken=" + Uri.EscapeDataString(token)).GetAwaiter().GetResult();
        return answer.StatusCode;
    }

    [Theory]
    [InlineData(3600, false)]
    [InlineData(5, true)]
    public void A_token_about_to_lapse_is_refreshed_before_it_is_handed_out(int lifetime, bool refreshed)
    {
        provider.TokenLifetime = TimeSpan.FromSeconds(lifetime);
        SignIn();
        // The token from the sign-in is kept for comparison: with 3600 seconds left the client
        // hands out the same one, with 5 seconds left a different one.
        var first = SocialPlatformManager.Facebook!.CurrentAccessToken!.TokenString;

        string? token = null;
        client.GetToken(t => token = t, e => Assert.Fail(e));
        host.Step(3);

        Assert.NotNull(token);
        Assert.Equal(refreshed, token != first);
        // The login server takes the token handed out: the identity is simply not linked to any account.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, Answer(token));
    }

    [Fact]
    public void The_friend_list_is_the_signed_in_accounts_friends_at_the_provider()
    {
        // The friend "-b" is made before "-a", so the expected order a, b shows sorting and not
        // the order of creation. The friendship between "-a" and "-c" checks that friends of
        // friends stay out.
        provider.MakeFriends(me, me + "-b");
        provider.MakeFriends(me, me + "-a");
        provider.MakeFriends(me + "-a", me + "-c");
        SignIn();

        ISocialFriend[]? friends = null;
        client.GetFriends(f => friends = f);
        host.Step(3);

        Assert.Equal([provider.Account(me + "-a").FacebookId, provider.Account(me + "-b").FacebookId], friends!.Select(f => f.GetUserId()));
    }
}
