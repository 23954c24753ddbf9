/*
 * Checks the sign-in provider's token lifetimes and friend lists against a login server of its
 * own. Because the server's clock is moved by hand, a token's expiry is tested without waiting.
 * Provider and server must be the pair made here: the provider is built with the server's address
 * and key, and the server judges the tokens and keeps the friends.
 */
using global::LoginServer;
using Halvern.Tests.LoginServer;
using Services.Social;

namespace Halvern.Tests.Social;

/// <summary>The sign-in provider's fixtures against a login server whose clock the test moves: token lifetimes and friends.</summary>
public sealed class LocalSignInProviderTests : IDisposable
{
    private readonly LoginServerFixture server = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvern-provider-" + Guid.NewGuid().ToString("N"));
    private readonly LocalSignInProvider provider;

    /// <summary>
    /// Built in the constructor because it needs the address of the server, and a field initialiser
    /// cannot read another instance field.
    /// </summary>
    public LocalSignInProviderTests() => provider = new LocalSignInProvider(server.Server.SigninAddress, LoginServerFixture.ProviderKey, folder);

    public void Dispose()
    {
        provider.Dispose();
        server.Dispose();
        // The folder is only a path until something is written to it, so it may not exist.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Whether the login server takes the Facebook token (an unlinked identity is not found; a dead token is invalid).</summary>
    private bool Accepted(string token)
    {
        var body = server.Get("game-login/getlogintoken?facebooktoken=" + Uri.EscapeDataString(token)).Body;
        // Any answer other than these two fails the test, so an unrelated error cannot pass for a
        // refused token.
        Assert.Contains(body, new[] { ErrorCode.IdNotFound, ErrorCode.InvalidToken });
        return body == ErrorCode.IdNotFound;
    }

    [Theory]
    [InlineData(null, 3600)]
    [InlineData(60, 60)]
    [InlineData(0, 0)]
    public void A_token_lives_as_long_as_the_fixture_says_and_is_refused_after(int? seconds, int lives)
    {
        provider.TokenLifetime = seconds is { } s ? TimeSpan.FromSeconds(s) : null;

        var (token, lifetime) = provider.TokenWithLifetime("ann", "facebook");

        Assert.Equal(TimeSpan.FromSeconds(lives), lifetime);
        Assert.Equal(lives > 0, Accepted(token));
        if (lives > 0)
        {
            // For a lifetime of 60 the clock moves 59 seconds and the token still holds; two more
            // seconds make 61 and it is refused. A lifetime of 0 is refused from the start, and
            // null gives the usual 3600.
            server.Clock.Advance(lifetime - TimeSpan.FromSeconds(1));
            Assert.True(Accepted(token));
        }
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.False(Accepted(token));
    }

    [Theory]
    [InlineData("facebook", 3601)]
    [InlineData("gpgsold", 301)]
    public void A_fixture_may_shorten_a_token_but_never_lengthen_it(string service, int seconds)
    {
        provider.TokenLifetime = TimeSpan.FromSeconds(seconds);

        // Setting the lifetime is accepted; the exception comes when a token is asked for, since
        // the limit depends on the service.
        Assert.Throws<InvalidOperationException>(() => provider.Token("ann", service));
    }

    [Fact]
    public void Friends_are_mutual_listed_by_name_with_their_facebook_ids_and_made_once()
    {
        provider.MakeFriends("cat", "ann");
        provider.MakeFriends("ann", "bob");
        // Repeats the friendship from the other side, which must not list anyone twice.
        provider.MakeFriends("bob", "ann");

        Assert.Equal([new ProviderFriend("bob", provider.Account("bob").FacebookId), new ProviderFriend("cat", provider.Account("cat").FacebookId)], provider.FriendsOf("ann"));
        Assert.Equal(["ann"], provider.FriendsOf("bob").Select(f => f.Name));
        // An account without friends gives an empty list, while an unknown name throws, as does
        // befriending oneself.
        provider.Account("dan");
        Assert.Empty(provider.FriendsOf("dan"));
        Assert.Throws<InvalidOperationException>(() => provider.MakeFriends("ann", "ann"));
        Assert.Throws<InvalidOperationException>(() => provider.FriendsOf("nobody"));
        // The server's store must hold the same friends that the provider reports.
        Assert.Equal(["bob", "cat"], server.Server.Store.FriendsOf("ann").Select(f => f.Name));
    }
}
