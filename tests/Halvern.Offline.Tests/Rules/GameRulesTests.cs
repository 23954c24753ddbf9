/*
 * Pins the game rules loaded from the repository's data files: attribute growth, upgrade costs,
 * player levels, chests and the season calendar. Those tests share the rules that RulesData loads
 * once and only read them. The last test instead copies the data into a temporary folder, breaks
 * one thing there and runs the loader on the copy, expecting a RulesException that names the file
 * and key.
 */
using Halvern.Offline.Rules;

namespace Halvern.Offline.Tests.Rules;

public sealed class GameRulesTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder. Only the broken-data test creates
    /// it, which is why Dispose first checks that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvern-rules-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A common card gains a tenth of its base per level, so level 3 gives 130 and level 12 gives
    /// 220. A multiplier of 0.5 keeps half of the rise: a unique card at level 4, its maximum,
    /// would rise by 1.2, so 100 * (1 + 0.5 * 1.2) gives 160. The absolute step is added instead: 2
    /// + 5 * 0.2 is 3.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, 0f, 0, 0u, 100f)]      // common at its first level: the stored value
    [InlineData(100f, 1f, 0f, 0, 1u, 120f)]      // a fresh rare is 1.2 times its stored value
    [InlineData(100f, 1f, 0f, 12, 0u, 220f)]     // every rarity ends at 2.2 times
    [InlineData(100f, 1f, 0f, 40, 0u, 220f)]     // the level is clamped to 12
    [InlineData(100f, 1f, 0f, -3, 2u, 150f)]     // ... and to 0
    [InlineData(100f, 1f, 0f, 3, 9u, 130f)]      // an unknown rarity reads as common
    [InlineData(2f, 0f, 0.2f, 5, 0u, 3f)]        // the absolute step per level (durations)
    [InlineData(100f, 0.5f, 0f, 4, 3u, 160f)]    // the multiplier scales the factor
    public void The_attribute_formula_follows_the_level_table(float baseVal, float baseMulti, float baseAbs, int level, uint rarity, float expected)
    {
        // The last argument compares to three decimals, since float steps such as 0.2 are not
        // exact.
        Assert.Equal(expected, RulesData.Rules.GetFinalAttribute(baseVal, baseMulti, baseAbs, level, rarity), 3);
    }

    /// <summary>
    /// A step of zeros means there is nothing further to buy. The highest level falls as rarity
    /// rises: 12, 10, 7, then 4.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, 2u, 10u, 3u)]
    [InlineData(3u, 1u, 16u, 900u, 35u)]
    [InlineData(11u, 0u, 900u, 40000u, 650u)]
    [InlineData(12u, 0u, 0u, 0u, 0u)]     // common maximum
    [InlineData(10u, 1u, 0u, 0u, 0u)]     // rare maximum
    [InlineData(7u, 2u, 0u, 0u, 0u)]      // epic maximum
    [InlineData(4u, 3u, 0u, 0u, 0u)]      // unique maximum
    [InlineData(0u, 4u, 0u, 0u, 0u)]      // heroes are never upgraded
    public void Upgrade_costs_follow_the_upgrade_table(uint level, uint rarity, uint cards, uint gold, uint xp)
    {
        Assert.Equal(new UpgradeStep(cards, gold, xp), RulesData.Rules.UpgradeAt(level, rarity));
    }

    /// <summary>
    /// A threshold belongs to the level it opens: 29 is still level 0 and 30 is level 1. Experience
    /// beyond the last threshold stays at level 12.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u)]
    [InlineData(29u, 0u)]
    [InlineData(30u, 1u)]
    [InlineData(11999u, 11u)]
    [InlineData(50000u, 12u)]
    public void Player_levels_follow_the_experience_thresholds(uint xp, uint level)
    {
        var rules = RulesData.Rules;
        Assert.Equal(level, rules.LevelFor(xp));
        // PrevLevelXp is the threshold of the level itself, not of the one below it. NextLevelXp
        // is the one above, or 0 at level 12.
        Assert.Equal(rules.LevelXp[(int)level], rules.PrevLevelXp(level));
        Assert.Equal(level == 12 ? 0u : rules.LevelXp[(int)level + 1], rules.NextLevelXp(level));
    }

    [Fact]
    public void The_chests_take_their_kind_tier_timer_and_price_from_the_data()
    {
        var rules = RulesData.Rules;
        var tin = rules.Chests[420];
        Assert.Equal((0, 1, 6u), (tin.Kind, tin.Tier, tin.ConsumeGems));
        Assert.Equal(600, rules.UnlockSeconds(tin));
        Assert.Equal(30, rules.UnlockSeconds(rules.Chests[413]));
        var footlocker = rules.Chests[406];
        Assert.Equal(-1, footlocker.Kind);
        Assert.Equal(0, rules.UnlockSeconds(footlocker));
        // Adding or removing a chest in the data means changing this count too.
        Assert.Equal(59, rules.Chests.Count);
    }

    /// <summary>
    /// An end is exclusive: the instant season 1 ends already belongs to season 2. Season 6 ends
    /// five periods, or 70 days, after 5 January, which is 16 March.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01T00:00:00Z", 1, "2026-01-05T00:00:00Z")]
    [InlineData("2026-01-05T00:00:00Z", 2, "2026-01-19T00:00:00Z")]
    [InlineData("2026-03-02T09:00:00Z", 6, "2026-03-16T00:00:00Z")]
    public void Seasons_end_on_the_fourteen_day_calendar(string now, int number, string end)
    {
        var (season, ends) = RulesData.Rules.Season.SeasonAt(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(number, season);
        Assert.Equal(DateTimeOffset.Parse(end, System.Globalization.CultureInfo.InvariantCulture), ends);
    }

    [Theory]
    [InlineData("rules", "offline/rules.json: missing")]
    [InlineData("levels", "gCardUpgrades must have 13 rows, has 12")]
    [InlineData("league", "player.newPlayer.league 999 is not a league")]
    [InlineData("json", "offline/rules.json: unreadable")]
    public void Broken_data_is_refused_naming_file_and_key(string breakage, string expected)
    {
        var game = Path.Combine(folder, "game");
        var offline = Path.Combine(folder, "offline");
        Directory.CreateDirectory(game);
        Directory.CreateDirectory(offline);
        // The loader gets copies, so the breakage never touches the repository's own files that
        // other tests read.
        foreach (var file in Directory.GetFiles(RulesData.GameFolder, "*.json"))
        {
            File.Copy(file, Path.Combine(game, Path.GetFileName(file)));
        }
        var rulesText = File.ReadAllText(RulesData.RulesFile);
        switch (breakage)
        {
            case "levels":
                var root = Path.Combine(game, "root.json");
                var text = File.ReadAllText(root);
                // Drop the last row of the upgrade table.
                var table = text.IndexOf("\"gCardUpgrades\"", StringComparison.Ordinal);
                // The first closing bracket after the key ends the table only as long as its rows
                // hold no arrays of their own.
                var close = text.IndexOf(']', table);
                var lastRow = text.LastIndexOf('{', close);
                var comma = text.LastIndexOf(',', lastRow);
                // Keeps the text before the comma that precedes the last row and the text after
                // that row's closing brace. Taking the comma out as well leaves valid JSON with 12
                // rows, so the row count is what fails and not the parser.
                File.WriteAllText(root, text[..comma] + text[text.IndexOf('}', lastRow)..][1..]);
                break;
            case "league":
                // If the data file stops spelling the league exactly this way, nothing is
                // replaced, the load succeeds and the test fails at the missing exception.
                rulesText = rulesText.Replace("\"league\": 100", "\"league\": 999", StringComparison.Ordinal);
                break;
            case "json":
                rulesText = rulesText[..(rulesText.Length / 2)];
                break;
        }
        // The "rules" case writes no rules file, which is the breakage it tests.
        if (breakage != "rules")
        {
            File.WriteAllText(Path.Combine(offline, "rules.json"), rulesText);
        }

        var failure = Assert.Throws<RulesException>(() => GameRulesLoader.Load(game, Path.Combine(offline, "rules.json")));

        Assert.Contains(failure.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}
