/*
 * Checks when RattingManager holds the rating prompt due: after a streak of three wins with the
 * tutorial completed, unless a stored answer or a recent date keeps it away. The tests feed match
 * results through the static OnState and then ask ShouldPromtRating. Adding the component in the
 * constructor resets the streak, so results from one test do not leak into the next.
 */
using System.Globalization;
using Engine.Storage;
using Engine.Timing;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Tests.Services;

namespace Halvern.Tests.Rating;

public sealed class RattingManagerTests : IDisposable
{
    private readonly ServiceFixture services = new();
    private bool ftueDone = true;

    public RattingManagerTests()
    {
        // The lambda reads the field at each call, so a test can switch the tutorial state halfway
        // through.
        GameState.Current.Rating.isFtueCompleted = () => ftueDone;
        // A new session: the streak starts from nothing.
        new Engine.Core.GameObject("Session").AddComponent<RattingManager>();
    }

    public void Dispose()
    {
        services.Dispose();
    }

    /// <summary>
    /// Plays one match per character: W is a win for team 0, the player's side, and any other
    /// character a win for team 1.
    /// </summary>
    private static void Play(string results)
    {
        foreach (var result in results)
        {
            RattingManager.OnState("matchresult", new MatchResultData { winnerTeamId = result == 'W' ? 0u : 1u });
        }
    }

    /// <summary>
    /// A loss resets the count: WWLWW runs 1, 2, 0, 1, 2 and stays below three. WWWWW reaches five
    /// and is still due, so three is a minimum and not an exact match.
    /// </summary>
    [Theory]
    [InlineData("WWW", true)]
    [InlineData("WW", false)]
    [InlineData("WWLWW", false)]
    [InlineData("LWWW", true)]
    [InlineData("WWWL", false)]
    [InlineData("WWWWW", true)]
    public void Three_wins_in_a_row_make_the_prompt_due(string results, bool due)
    {
        Play(results);

        Assert.Equal(due, RattingManager.ShouldPromtRating());
    }

    [Fact]
    public void Wins_before_the_tutorial_was_completed_and_other_states_do_not_count()
    {
        ftueDone = false;
        Play("WWW");
        ftueDone = true;
        RattingManager.OnState("lobby", new MatchResultData { winnerTeamId = 0 });

        Assert.Equal(0, RattingManager.VictoryCount);
        // Two more wins stay short of three only if neither the early wins nor the lobby state
        // were counted.
        Play("WW");
        Assert.False(RattingManager.ShouldPromtRating());
    }

    /// <summary>
    /// In the days column null stores no date, while -1 and -2 select special date texts and are
    /// not ages. Six days still blocks and eight no longer does; a stored answer blocks whatever
    /// the date says.
    /// </summary>
    public static TheoryData<string, int?, string?, string?, bool> Stored => new()
    {
        { "nothing stored", null, null, null, true },
        { "shown today", 0, null, null, false },
        { "shown yesterday", 1, null, null, false },
        { "shown six days ago", 6, null, null, false },
        { "shown eight days ago", 8, null, null, true },
        { "an older build's short date yesterday", -1, null, null, false },
        { "a date that reads as nothing", -2, null, null, true },
        { "answered yes in any version", null, "like", "0.1", false },
        { "answered no a month ago", 30, "dislike", null, false },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Earlier_answers_and_a_recent_question_keep_the_prompt_away(string what, int? daysAgo, string? status, string? version, bool due)
    {
        _ = what;
        var today = Time.UtcNow.ToLocalTime().Date;
        if (daysAgo is { } days)
        {
            PlayerPrefs.SetString(RattingManager.RatedTimeKey, days switch
            {
                -1 => today.AddDays(-1).ToString("d", CultureInfo.CurrentCulture),
                -2 => "31.13.xx",
                _ => today.AddDays(-days).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            });
        }
        if (status is not null)
        {
            PlayerPrefs.SetString(RattingManager.RatedStatusKey, status);
        }
        if (version is not null)
        {
            PlayerPrefs.SetString(RattingManager.RatedVersionKey, version);
        }
        // The streak alone would make the prompt due, so a false result comes from the stored
        // values.
        Play("WWW");

        Assert.Equal(due, RattingManager.ShouldPromtRating());
    }

    [Fact]
    public void Today_is_written_in_the_invariant_iso_form_and_reads_back()
    {
        var written = RattingManager.Today();

        Assert.Matches("^[0-9]{4}-[0-9]{2}-[0-9]{2}$", written);
        Assert.Equal(Time.UtcNow.ToLocalTime().Date, RattingManager.ReadRatedTime(written));
        Assert.Null(RattingManager.ReadRatedTime(""));
    }
}
