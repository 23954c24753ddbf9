/*
 * Logs players in over save files that the tests have damaged or blocked, then checks the answer
 * the client gets, the player in memory and what is left on disk. The amount of gold tells the
 * outcomes apart: 777 comes from a kept save, 250 from a new player. Reading or writing is made to
 * fail by placing a folder where the library expects a file, so no permissions need to change.
 * SavedPlayer makes a real save to damage, and Start brings a library to the login screen.
 */
using System.Text.Json.Nodes;
using Halvern.Offline.State;

namespace Halvern.Offline.Tests.Persistence;

/// <summary>A player's save is never lost: unusable saves are repaired or set aside, unreadable ones stop the login, and nothing succeeds unsaved.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    private readonly OfflineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Ends on the login screen with an empty list, so entries found later come from the login or
    /// what follows it.
    /// </summary>
    private void Start()
    {
        AbiClient.RegisterCallbacks();
        Assert.True(AbiClient.AppStart("Data/"));
        AbiClient.AppTrigger();
        Assert.True(AbiClient.EnterLoginScreen());
        AbiClient.Calls.Clear();
    }

    /// <summary>The save of user-1 with 777 gold, as a restarted game finds it.</summary>
    private JsonObject SavedPlayer()
    {
        Start();
        Assert.True(AbiClient.UserTokenLogin("token-1"));
        // ChangePlayer answers true only when the change is saved, so the file already holds 777
        // gold without a trigger or AppEnd.
        Assert.True(fixture.Library.ChangePlayer(p => p.Gold = 777));
        fixture.Restart();
        // Leaves the new library unstarted and the client without old reports, so the caller can
        // change the file and then call Start.
        AbiClient.Reset();
        return JsonNode.Parse(File.ReadAllText(fixture.Library.SavePathFor("user-1")))!.AsObject();
    }

    /// <summary>
    /// Rows with true hold faults that can be put right, such as a null member, a deck of three
    /// slots or a time at the ends of long. Rows with false hold amounts, lengths or ids that make
    /// the library give the save up. Of the two cooldowns, 1e38 still fits a single-precision float
    /// and 1e39 does not.
    /// </summary>
    public static TheoryData<string, string, bool> Unusable() => new()
    {
        // member, JSON put there, whether the save is kept (repaired) rather than set aside
        { "Cards", "null", true },
        { "Mails", "null", true },
        { "Decks", "null", true },
        { "Rewards", "null", true },
        { "Stats", "null", true },
        { "Streams", "null", true },
        { "Name", "null", true },
        { "Decks", "[{\"Slots\":[0,1,2]}]", true },
        { "ClockMs", "253402300799000", true },
        { "ClockMs", long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), true },
        { "SeasonEndMs", long.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture), true },
        { "Rewards", "[{\"Chest\":420,\"CreationMs\":253402300799000,\"CooldownSeconds\":1e38,\"IsLocked\":false}]", true },
        { "Rewards", "[{\"Chest\":420,\"CreationMs\":0,\"CooldownSeconds\":1e39,\"IsLocked\":false}]", true },
        { "Gold", "3000000000", false },
        { "Name", "\"" + new string('x', 5000) + "\"", false },
        { "Cards", "[" + string.Join(",", Enumerable.Range(0, 300).Select(i => "{\"Entity\":701}")) + "]", false },
        { "League", "99999", false },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_save_that_parses_but_cannot_be_used_is_repaired_or_set_aside_and_the_player_plays_on(string member, string json, bool repaired)
    {
        var save = SavedPlayer();
        // Parsing "null" gives a null node, so the member stays in the file as JSON null and is
        // not left out.
        save[member] = JsonNode.Parse(json);
        var path = fixture.Library.SavePathFor("user-1");
        File.WriteAllText(path, save.ToJsonString());
        Start();

        Assert.True(AbiClient.UserTokenLogin("token-1"));
        // Every part of the game still answers, once and again.
        for (var i = 0; i < 3; i++)
        {
            // Two seconds is longer than the one-second save interval, so these rounds also
            // exercise saving the repaired player.
            fixture.Clock.Advance(TimeSpan.FromSeconds(2));
            AbiClient.AppTrigger();
            Assert.True(AbiClient.SendJsonRPC("RequestProfile", "{}"));
            Assert.True(AbiClient.SendJsonRPC("PayRewardConsume", "{\"slot\":1}"));
        }
        AbiClient.AppTrigger();
        // " failed: " is how the library words an exception it caught, as in "SendJsonRPC failed:
        // InvalidOperationException: ...". A plain refusal does not contain it.
        Assert.DoesNotContain(AbiClient.Calls, c => c.Contains(" failed: ", StringComparison.Ordinal));
        var player = fixture.Library.Player!;
        Assert.Equal(repaired ? 777u : 250u, player.Gold);
        Assert.Equal(repaired, !File.Exists(path + ".corrupt"));
        Assert.Equal(PlayerState.RewardSlots, player.Rewards.Length);
        Assert.All(player.Decks, d => Assert.Equal(PlayerState.DeckSize, d.Slots.Length));
        // A season end at the lowest long lies far in the past; catching up season by season from
        // there would push the number up without bound.
        Assert.True(player.Season < 100, "no run of seasons");
        Assert.True(player.ClockMs < fixture.Clock.GetUtcNow().AddDays(1).ToUnixTimeMilliseconds());
        // No countdown may have 30 days (2,592,000 s) or more left, whatever the file said about
        // its start and length.
        Assert.All(player.Rewards, r => Assert.True(MetaOperationsRemaining(r) < 86400 * 30));
        if (!repaired)
        {
            Assert.Contains(AbiClient.Calls, c => c.StartsWith("onError:UserTokenLogin: the saved player state", StringComparison.Ordinal) && c.Contains("is unusable", StringComparison.Ordinal));
            // The player is told in the game as well, by the mail at the front of the list.
            Assert.Contains(OfflineLibrary.CorruptSaveMail, player.Mails[0].Body, StringComparison.Ordinal);
            Assert.Equal(save.ToJsonString(), File.ReadAllText(path + ".corrupt"));
        }

        double MetaOperationsRemaining(RewardSlotState r) => Halvern.Offline.Meta.MetaOperations.RemainingSeconds(r, fixture.Clock.GetUtcNow());
    }

    [Fact]
    public void Every_save_set_aside_is_kept_beside_the_earlier_ones()
    {
        var path = fixture.Library.SavePathFor("user-1");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Start();
        foreach (var text in new[] { "{\"first\": [", "{\"second\": [" })
        {
            // The first login leaves the login screen, so the second round has to return to it
            // before a token is accepted again.
            Assert.True(AbiClient.EnterLoginScreen());
            File.WriteAllText(path, text);
            Assert.True(AbiClient.UserTokenLogin("token-1"));
        }

        Assert.Equal("{\"first\": [", File.ReadAllText(path + ".corrupt"));
        // The second copy gets a number because ".corrupt" is taken; an earlier copy is not
        // overwritten.
        Assert.Equal("{\"second\": [", File.ReadAllText(path + ".corrupt.1"));
    }

    [Fact]
    public void A_save_that_cannot_be_read_stops_the_login_and_is_left_as_it_is()
    {
        var path = fixture.Library.SavePathFor("user-1");
        // A folder at the save's own path exists but cannot be read as a file, which differs from
        // a file with bad content. The file inside it shows afterwards that nothing was moved or
        // deleted.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep"), "x");
        Start();

        Assert.False(AbiClient.UserTokenLogin("token-1"));

        Assert.Contains(AbiClient.Calls, c => c.StartsWith("onError:UserTokenLogin: the save", StringComparison.Ordinal) && c.Contains("cannot be read", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(path, "keep")));
        Assert.False(File.Exists(path + ".corrupt"));
        Assert.Null(fixture.Library.Player);
    }

    [Fact]
    public void Without_a_save_on_disk_neither_the_login_nor_an_operation_succeeds_nor_runs_ahead_in_memory()
    {
        var path = fixture.Library.SavePathFor("user-1");
        // A folder where the save writes its temporary file makes every save fail.
        Directory.CreateDirectory(path + ".tmp");
        Start();
        Assert.False(AbiClient.UserTokenLogin("token-1"));
        Assert.Contains(AbiClient.Calls, c => c.StartsWith("onError:UserTokenLogin: refused, player state could not be saved", StringComparison.Ordinal));
        Assert.False(fixture.Library.IsLoggedIn);

        Directory.Delete(path + ".tmp");
        // The refused login left the library on the login screen, so the same one can log in once
        // the obstacle is gone.
        Assert.True(AbiClient.UserTokenLogin("token-1"));
        AbiClient.AppTrigger();
        AbiClient.Calls.Clear();
        Directory.CreateDirectory(path + ".tmp");

        Assert.False(AbiClient.UnlockMetaReward(0));
        Assert.False(fixture.Library.ChangePlayer(p => p.Gold = 1));
        AbiClient.AppTrigger();

        // Locked with a cooldown above zero would mean a running countdown. Neither that nor the
        // gold may change in memory when the save fails.
        Assert.False(fixture.Library.Player!.Rewards[0].IsLocked && fixture.Library.Player.Rewards[0].CooldownSeconds > 0);
        Assert.Equal(250u, fixture.Library.Player.Gold);
        Assert.DoesNotContain(AbiClient.Calls, c => c.StartsWith("rpc:UnlockReward", StringComparison.Ordinal));
    }

    /// <summary>
    /// "€" takes three bytes in UTF-8, so 128 of them make 384 bytes, too many for a file name, and
    /// "/" cannot stand in one at all. The name therefore cannot simply be the id.
    /// </summary>
    [Theory]
    [InlineData(128, 'a')]
    [InlineData(128, '€')]
    [InlineData(40, '/')]
    public void Every_user_id_has_a_save_file_of_its_own_under_the_file_system_limit(int length, char fill)
    {
        var id = new string(fill, length);
        // Differs from the first id only in its last character, so a name made by cutting the id
        // short would be the same for both.
        var other = new string(fill, length - 1) + "b";
        var name = Path.GetFileName(fixture.Library.SavePathFor(id));

        // Leaves room for the longest suffix considered here: ".corrupt.99" adds 11 bytes.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(name + ".corrupt.99") < 255, name);
        Assert.NotEqual(name, Path.GetFileName(fixture.Library.SavePathFor(other)));
        Start();
        Assert.True(AbiClient.UserIdLogin(id));
        Assert.True(File.Exists(fixture.Library.SavePath));
    }

    [Theory]
    [InlineData(new byte[] { 0x61, 0xFF, 0x62 })]           // an invalid byte
    [InlineData(new byte[] { 0x61, 0xC0, 0xAF })]           // an overlong "/"
    [InlineData(new byte[] { 0x61, 0xED, 0xA0, 0x80 })]     // a lone surrogate
    public void A_credential_that_is_not_valid_utf8_is_refused_rather_than_folded_into_another_id(byte[] bytes)
    {
        Start();

        // Raw bytes are passed because a C# string could not carry them. Lenient decoding replaces
        // invalid bytes with the same substitute character, so different credentials could end up
        // as one user id.
        Assert.False(AbiClient.UserIdLoginBytes(bytes));
        Assert.False(AbiClient.UserTokenLoginBytes(bytes));
        Assert.Contains(AbiClient.Calls, c => c == "onWarning:UserIdLogin: refused, the credential is not valid UTF-8");
    }

    /// <summary>
    /// The token check keeps blanks, so "token-ann " becomes "user-ann ". The count of two below
    /// means that the id and the token login each refused once for that reason.
    /// </summary>
    [Theory]
    [InlineData(" ann", "token-ann ")]
    [InlineData("ann ", "token- ann ")]
    public void Blanks_around_a_user_id_are_refused_alike_by_the_id_and_the_token_login(string id, string token)
    {
        Start();

        Assert.False(AbiClient.UserIdLogin(id));
        Assert.False(AbiClient.UserTokenLogin(token));
        Assert.Equal(2, AbiClient.Calls.Count(c => c.Contains("blanks around it", StringComparison.Ordinal)));
    }
}
