/*
 * Checks small lobby rules by calling the presenters' static methods with plain values and
 * comparing exact results. The mail tests go further and build a presenter over a dictionary
 * record, which here happens with a HeadlessHost alive around it. The season test also swaps the
 * static ContentInstancier.loader, state shared beyond the test, and so has to put it back to
 * null.
 */
using Engine.Hosting;
using Halvern.Meta;
using Halvern.UI.Lobby;
using Halvern.UI.Presenter;
using Kestrune;
using Kestrune.UI.View;

namespace Halvern.Tests.Lobby;

/// <summary>The lobby's small rules: request texts, level and experience, mail records.</summary>
public sealed class LobbyRulesTests
{
    /// <summary>
    /// The text is compared character for character, spacing included. A hero of 0 leaves the field
    /// out, while 1001 appends it after diff.
    /// </summary>
    [Theory]
    [InlineData(0, 0UL, "{ \"diff\":0}")]
    [InlineData(2, 0UL, "{ \"diff\":2}")]
    [InlineData(0, 1001UL, "{ \"diff\":0, \"hero\":1001}")]
    public void The_training_request_has_its_exact_text(int difficulty, ulong hero, string expected) =>
        Assert.Equal(expected, TrainingPresenter.RequestText(difficulty, hero));

    /// <summary>
    /// The need is next minus prev, floored at zero. Both are unsigned, so a plain 90 - 120 would
    /// wrap to a huge number instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(30u, 90u, 60u)]
    [InlineData(90u, 90u, 0u)]
    [InlineData(120u, 90u, 0u)]
    public void The_experience_a_level_needs_is_never_negative(uint prev, uint next, uint needed) =>
        Assert.Equal(needed, LevelUpPresenter.XpNeeded(new MetaPlayerData { prevLevelXp = prev, nextLevelXp = next }));

    /// <summary>
    /// Both figures count from the level's start: 50 - 30 = 20 gained of 70 - 30 = 40. A next level
    /// that is not above the previous one, 30 or 0 here, reads "Max".
    /// </summary>
    [Theory]
    [InlineData(50u, 30u, 70u, "20/40")]
    [InlineData(50u, 30u, 30u, "Max")]
    [InlineData(50u, 30u, 0u, "Max")]
    public void The_experience_tooltip_reads_the_progress_in_the_level(uint xp, uint prev, uint next, string text) =>
        Assert.Equal(text, LobbyPresenter.ExpText(new MetaPlayerData { xp = xp, prevLevelXp = prev, nextLevelXp = next }));

    /// <summary>
    /// A double passes only without a fraction, and text only if it parses as a number. On failure
    /// the out value is 0.
    /// </summary>
    [Theory]
    [InlineData(50L, true, 50L)]
    [InlineData(3.0, true, 3L)]
    [InlineData(2.5, false, 0L)]
    [InlineData("12", true, 12L)]
    [InlineData("many", false, 0L)]
    public void A_mail_number_is_read_only_when_whole(object value, bool ok, long expected)
    {
        var record = new Dictionary<string, object?> { ["v"] = value };
        Assert.Equal(ok, MailRecord.TryInt(record, "v", out var read));
        Assert.Equal(expected, read);
    }

    [Fact]
    public void A_generic_mail_shows_one_line_per_resource_and_skips_malformed_entries()
    {
        // The middle entry has text for its val and no res, so it adds no line and the entries
        // around it keep their order.
        var mail = new Dictionary<string, object?>
        {
            ["type"] = "PlayerUpdate",
            ["body"] = new List<object?>
            {
                new Dictionary<string, object?> { ["val"] = 50L, ["res"] = 1L },
                new Dictionary<string, object?> { ["val"] = "lots" },
                new Dictionary<string, object?> { ["val"] = 3L, ["res"] = 2L },
            },
        };
        var text = MailText(mail);
        Assert.Equal("<sprite=5> 50\n<sprite=6> 3\n", text);
    }

    [Fact]
    public void A_season_mail_without_whole_counts_reads_zero()
    {
        var mail = new Dictionary<string, object?> { ["type"] = "SeasonReward", ["body"] = new Dictionary<string, object?> { ["maxmedals"] = "x", ["medals"] = 2200L } };
        using var host = new HeadlessHost();
        // The presenter asks for the league map as it is made; this load never ends.
        Halvern.Content.ContentInstancier.loader = new Halvern.Tests.Content.ControlledLoader();
        try
        {
            using var presenter = new SeasonEndPresenter(new ViewManager(new ResourcesLoader(), null), mail);
            Assert.Equal(0, presenter.MaxMedals);
            Assert.Equal(2200, presenter.Medals);
        }
        finally
        {
            // The presenter is already disposed here, as its using scope ends with the try block.
            // A loader left in the static field would reach later tests.
            Halvern.Content.ContentInstancier.loader = null;
        }
    }

    /// <summary>
    /// The message is formatted before the host is disposed, since the return value is computed
    /// first.
    /// </summary>
    private static string MailText(object mail)
    {
        using var host = new HeadlessHost();
        return new MailPresenter(new ViewManager(new ResourcesLoader(), null), mail).FormatMessage();
    }

    /// <summary>
    /// The limit itself is not yet due: 43,200 seconds gives false and 43,201 gives true. A last
    /// check at DateTime.MinValue is due as well.
    /// </summary>
    [Theory]
    [InlineData(11 * 3600, false)]
    [InlineData(12 * 3600, false)]
    [InlineData(12 * 3600 + 1, true)]
    public void A_new_lobby_fetches_again_only_after_more_than_twelve_hours(int secondsSinceLast, bool fetches)
    {
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(fetches, BattlePresenter.IsNewsCheckDue(now, now.AddSeconds(-secondsSinceLast)));
        Assert.True(BattlePresenter.IsNewsCheckDue(now, DateTime.MinValue));
    }
}
