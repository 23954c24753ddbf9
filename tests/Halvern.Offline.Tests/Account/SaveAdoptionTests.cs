namespace Halvern.Offline.Tests.Account;

/// <summary>
/// The save of an install's previous player, made under an id the login server does not know, passing to the first
/// player who logs in by token without a save of its own; in every other case each save stays with its own id.
/// </summary>
public sealed class SaveAdoptionTests : IDisposable
{
    private const string Previous = "local-7f3a";

    private readonly OfflineFixture fixture = new();

    /// <summary>The server's users are those its token check names ("user-N"); the previous id is none of them.</summary>
    private static bool ServerUser(string id) => id.StartsWith("user-", StringComparison.Ordinal);

    public void Dispose() => fixture.Dispose();

    /// <summary>The previous player of this install plays under <see cref="Previous"/> and quits.</summary>
    private string PlayPrevious(string? saveText = null)
    {
        Start();
        Assert.True(AbiClient.UserIdLogin(Previous));
        Assert.True(fixture.Library.ChangePlayer(p =>
        {
            p.Name = "Quillworth";
            p.Gold = 4321;
        }));
        AbiClient.AppTrigger();
        AbiClient.AppEnd();
        var save = fixture.Library.SavePathFor(Previous);
        if (saveText is not null)
        {
            File.WriteAllText(save, saveText);
        }
        return save;
    }

    private void Start()
    {
        AbiClient.RegisterCallbacks();
        AbiClient.RegisterSettings();
        Assert.True(AbiClient.AppStart("Data/"));
        AbiClient.AppTrigger();
        Assert.True(AbiClient.EnterLoginScreen());
    }

    private void Restart(Func<string, bool>? isBackendUser)
    {
        fixture.IsBackendUser = isBackendUser;
        fixture.Restart();
        Start();
    }

    [Fact]
    public void The_first_token_login_without_a_save_takes_over_a_save_the_server_does_not_know_and_the_next_one_does_not()
    {
        var old = PlayPrevious();
        var text = File.ReadAllText(old);
        Restart(ServerUser);

        Assert.True(AbiClient.UserTokenLogin("token-1"));

        var player = fixture.Library.Player!;
        Assert.Equal(("user-1", "Quillworth", 4321u), (player.UserId, player.Name, player.Gold));
        Assert.False(File.Exists(old));
        Assert.Equal(text, File.ReadAllText(old + ".adopted"));
        Assert.Contains(AbiClient.Calls, c => c.StartsWith("onWarning:Login: this player took over the save", StringComparison.Ordinal));
        AbiClient.AppTrigger();
        AbiClient.AppEnd();

        Restart(ServerUser);
        Assert.True(AbiClient.UserTokenLogin("token-2"));
        Assert.Equal((string.Empty, 250u), (fixture.Library.Player!.Name, fixture.Library.Player.Gold));
        AbiClient.AppEnd();
        Restart(ServerUser);
        Assert.True(AbiClient.UserTokenLogin("token-1"));
        Assert.Equal("Quillworth", fixture.Library.Player!.Name);
    }

    public static TheoryData<string, bool, bool> Kept => new()
    {
        // case, the server knows the previous id, a check is given at all
        { "the previous player is a user of the server", true, true },
        { "no check of the server's users", false, false },
        { "the new player has a save of its own", false, true },
        { "a login by user id", false, true },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void Otherwise_every_save_stays_with_its_own_id(string situation, bool known, bool checks)
    {
        var old = PlayPrevious();
        var text = File.ReadAllText(old);
        if (situation == "the new player has a save of its own")
        {
            Start();
            Assert.True(AbiClient.UserTokenLogin("token-1"));
            Assert.True(fixture.Library.ChangePlayer(p => p.Name = "Own"));
            AbiClient.AppEnd();
            // The previous player played last.
            AbiClient.Settings["lastUserId"] = Previous;
        }
        Restart(checks ? _ => known : null);

        Assert.True(situation == "a login by user id" ? AbiClient.UserIdLogin("other") : AbiClient.UserTokenLogin("token-1"));

        Assert.NotEqual("Quillworth", fixture.Library.Player!.Name);
        Assert.Equal(text, File.ReadAllText(old));
        Assert.False(File.Exists(old + ".adopted"));
    }

    [Fact]
    public void A_previous_save_that_does_not_read_is_left_where_it_is_and_the_player_starts_afresh()
    {
        var old = PlayPrevious("{\"name\": [broken");
        Restart(ServerUser);

        Assert.True(AbiClient.UserTokenLogin("token-1"));

        Assert.Equal(250u, fixture.Library.Player!.Gold);
        Assert.Equal("{\"name\": [broken", File.ReadAllText(old));
        Assert.Contains(AbiClient.Calls, c => c.StartsWith("onWarning:Login: the previous player's save", StringComparison.Ordinal) && c.Contains("does not read", StringComparison.Ordinal));
    }
}
