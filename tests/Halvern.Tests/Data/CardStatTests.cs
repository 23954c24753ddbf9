/*
 * Pins down the numbers and labels that card stats show, at three depths. Some tests call
 * ObjectExtractor, StatLabels or CardStat directly with values made in place. Others serve a few
 * entities in a StaticDataScope and go through CardStatsExtractorFactory. The roster tests load
 * the repository's data with InitFromFile(2) and compare the text that Format prints for a level
 * and rarity, so a change to the game data can fail them as well as a change to the code.
 */
using Halvern.Content;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.StaticData.Extractor;
using static Halvern.Tests.Data.Fixtures;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Data;

/// <summary>Card stats: the level rule, the stat list, the shared sub-stat helpers and the extractors.</summary>
public sealed class CardStatTests
{
    // A rare card shows 1.2 times its stored values at its first level, an epic 1.5, a unique 1.8 (level table).
    private static string BuffRow(int attribute, bool relative, int value, float multiplier, float finalmul, float time, bool looped = false) =>
        FormattableString.Invariant($"{{\"attribute\": {attribute}, \"relativeMode\": {(relative ? "true" : "false")}, \"looped\": {(looped ? "true" : "false")}, \"gMatchBuffTicks\": [{{\"value\": {value}, \"multiplier\": {multiplier}, \"finalmul\": {finalmul}, \"time\": {time}}}]}}");

    /// <summary>
    /// Returns two records joined by a comma in one string, so it can stand where Entity takes a
    /// record. The rows keep the order in which they are passed.
    /// </summary>
    private static string Buff(string asset, params string[] rows) =>
        Record("gMatchBuff", 1196245589, $"\"assetId\": \"{asset}\", \"lifeTime\": 2.0") + "," + Record("gMatchAttributesBuff", 1196245314, "\"gMatchBuffAttributes\": [" + string.Join(",", rows) + "]");

    [Fact]
    public void A_level_stat_shows_a_level_and_an_unscaled_stat_keeps_its_value_at_every_level()
    {
        // With the level table in place, a stat wrongly sent through the formula would scale.
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);

        Assert.Equal(6, new CardStat { baseMulti = CardStat.LevelStat, float_value = 2 }.GetValueAtLevel(3, 0));
        // baseMulti is left at its default here, so 42 must come back although a high level is
        // asked for.
        Assert.Equal(42, new CardStat { float_value = 42 }.GetValueAtLevel(7, 2));
    }

    /// <summary>
    /// The rows trace how a tick becomes a number. Damage is spread over the tick's time: 20 / 2 =
    /// 10. A relative speed is the distance from 1: 1.25 gives +25 and 0.6 gives -40. A cooldown
    /// factor is inverted first, since a shorter cooldown means a faster attack: 1 / 0.8 gives +25
    /// and 1 / 1.35 gives -25.926. A flat health change of -30 is shown as 30. Only gains in
    /// percent get a plus in their format.
    /// </summary>
    [Theory]
    [InlineData(1, false, 20, 0f, 1f, 2f, "MainDamage", 10f, "{0:0.}")]
    [InlineData(3, true, 0, 0f, 1.25f, 0f, "Speed", 25f, "+{0:0.}%")]
    [InlineData(7, true, 0, 0f, 0.8f, 0f, "MainCooldown", 25f, "+{0:0.}%")]
    [InlineData(1, false, -30, 0f, 1f, 0f, "Health", 30f, "{0:0.}")]
    [InlineData(3, true, 0, 0f, 0.6f, 0f, "Speed", -40f, "{0:0.}%")]
    [InlineData(7, true, 0, 0f, 1.35f, 0f, "MainCooldown", -25.925926f, "{0:0.}%")]
    public void Buff_parameters_read_the_first_tick(int attributeIfNotDamage, bool relative, int value, float multiplier, float finalmul, float time, string name, float expected, string format)
    {
        using var scope = new StaticDataScope();
        // The MainDamage row passes 1 in the attribute column, which is replaced by 5 here; the
        // other rows use their column as given.
        var attribute = name == "MainDamage" ? 5 : attributeIfNotDamage;
        scope.Serve(Entity(601, "buff", Buff("b", BuffRow(attribute, relative, value, multiplier, finalmul, time))));

        var parameter = Assert.Single(ObjectExtractor.GetBuffParameters(Registry.GetEntity(601)!, [name]));

        Assert.Equal(expected, parameter.float_value, 3);
        Assert.Equal(format, parameter.format);
    }

    [Fact]
    public void A_slow_prints_one_minus_sign_and_a_cooldown_factor_of_zero_gives_no_percentage()
    {
        using var scope = new StaticDataScope();
        scope.Serve(Entity(606, "slow", Buff("slow", BuffRow(3, true, 0, 0, 0.6f, 0), BuffRow(7, true, 0, 0, 0f, 0))));

        var parameters = ObjectExtractor.GetBuffParameters(Registry.GetEntity(606)!, ["Speed", "MainCooldown"]);

        // The minus comes from the value -40 itself, so a format with its own minus would print
        // two. Inverting the cooldown factor 0 would divide by zero; Assert.Single shows that this
        // row yields no parameter.
        Assert.Equal("-40%", Assert.Single(parameters).Format(0, 0));
    }

    /// <summary>
    /// In the first row 10.4 and 9.6 lie 0.8 apart and still merge, because each is only 0.4 from
    /// 10; the gap between the extremes is not what counts. A single value has nothing to merge
    /// with.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 10.4f, 9.6f }, true)]
    [InlineData(new[] { 10f, 11f }, false)]
    [InlineData(new[] { 10f }, false)]
    public void Parameters_within_half_a_point_merge(float[] values, bool merge)
    {
        var parameters = values.Select(v => new CardStat("x", v, "", "{0}", 0, 0, null)).ToList();

        Assert.Equal(merge, ObjectExtractor.CanMergeParameters(parameters));
    }

    [Fact]
    public void A_chain_lists_each_jump_and_its_radius()
    {
        var stat = new CardStat("VoltDamage", 100, "", "{0:0.}", 1, 0, null);
        var chain = new GMatchChainSkill { fileVersion = 1, radii = 3, gMatchChainTable = [new() { mofifier = 1 }, new() { mofifier = 0.5f }, new() { mofifier = 0.25f }] };

        var jumps = ObjectExtractor.ExtractChainSkill(stat, chain);

        Assert.Equal(["Chain0", "Chain1", "Chain2", "ChainRadius"], jumps.Select(j => j.statId));
        // Each jump is the stat's value times its table factor, 100 × 0.5 = 50 for the second, and
        // the radius follows as the last entry.
        Assert.Equal([100f, 50f, 25f, 3f], jumps.Select(j => j.float_value));
        // The call also changes the stat passed in, by giving it the heading for its chain
        // sub-stats.
        Assert.Equal("ChainDamage_name", stat.substatName);
    }

    [Fact]
    public void A_secondary_skill_without_cooldown_has_no_damage_per_second()
    {
        var stat = new CardStat();
        var subs = ObjectExtractor.ExtractSkill(stat, new GMatchSkill { fileVersion = 1, damage = 80, coolDown = 0, maxUseRange = 2 }, area: true);

        // The order is fixed here because the checks below pick entries by index. Passing area:
        // true is what makes the first id AttackAreaDamage.
        Assert.Equal(["AttackAreaDamage", "AttackDPS", "AttackSpeed", "AttackRange", "Targets"], subs.Select(s => s.statId));
        // Dividing 80 by a cooldown of 0 would give infinity, so the expected value is a plain 0.
        Assert.Equal(0, subs[1].float_value);
        Assert.Equal("Unknow", subs[4].string_value);
    }

    /// <summary>
    /// The rows sit on both sides of each border. The lower bound belongs to the faster bucket:
    /// 1499 is still slow and 1500 is normal.
    /// </summary>
    [Theory]
    [InlineData(799, "speed_superslow")]
    [InlineData(800, "speed_slow")]
    [InlineData(1499, "speed_slow")]
    [InlineData(1500, "speed_normal")]
    [InlineData(2499, "speed_normal")]
    [InlineData(2500, "speed_fast")]
    [InlineData(3499, "speed_fast")]
    [InlineData(3500, "speed_superfast")]
    public void Movement_speeds_fall_into_their_buckets(int speed, string label) => Assert.Equal(label, StatLabels.Speed(speed));

    /// <summary>
    /// The widest match wins: type 1 beside 2 and 6 still reads as ground, and 2 beside 6 as
    /// building. Hero needs 6 alone, and a table with no known type falls back to "Unknow".
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, "target_air")]
    [InlineData(new[] { 3, 1 }, "target_airground")]
    [InlineData(new[] { 1, 2, 6 }, "target_ground")]
    [InlineData(new[] { 2, 6 }, "target_building")]
    [InlineData(new[] { 6 }, "target_hero")]
    [InlineData(new[] { 4 }, "Unknow")]
    public void Target_tables_get_their_label(int[] types, string label) =>
        Assert.Equal(label, StatLabels.Targets(types.Select(t => new GMatchTargetTable { type = t }).ToList()));

    /// <summary>
    /// With a life of 5 and ticks of 5 every second the looped buff adds up to 5 × 5 = 25. A life
    /// of 0 sets no duration, so the tick list counts once: 5 + 5 = 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 25f)]
    [InlineData(0f, 10f)]
    public void An_aura_adds_up_its_ticks_over_the_object_life(float life, float expected)
    {
        using var scope = new StaticDataScope();
        var ticks = "[{\"value\": 5, \"time\": 1}, {\"value\": 5, \"time\": 1}]";
        scope.Serve(
            Entity(1019, "unit", Record("gMatchObj", 1196248898, FormattableString.Invariant($"\"aura\": 652, \"maxLifeTime\": {life}"))),
            Entity(652, "aura", Record("gMatchAura", 1196245333, "\"assetId\": \"a\", \"Buffs\": [{\"Buff\": 604}]")),
            Entity(604, "poison", Record("gMatchBuff", 1196245589, "\"assetId\": \"poison\"") + "," +
                Record("gMatchAttributesBuff", 1196245314, $"\"gMatchBuffAttributes\": [{{\"attribute\": 1, \"looped\": true, \"gMatchBuffTicks\": {ticks}}}]")));

        var stat = CardStatsExtractorFactory.Extractors["AuraTotalEffect"].GetStat(new GCard { fileVersion = 1, matchObj = 1019 }, "AuraTotalEffect", null);

        Assert.Equal(expected, stat.float_value);
    }

    [Fact]
    public void An_area_unit_shows_area_damage_and_a_description_lists_a_stat_without_details_whole()
    {
        using var scope = new StaticDataScope();
        scope.Serve(
            Entity(1009, "unit", Record("gMatchObj", 1196248898, "\"skillSlotMain\": 1209, \"viewDistance\": 6")),
            Entity(1209, "skill", Record("gMatchSkill", 1196249931, "\"damage\": 100, \"coolDown\": 1500, \"bulletOffset\": 0.5, \"maxUseRange\": 5"), Record("gMatchAreaSkill", 1196245330, "\"radii\": 1.4")));
        var card = new GCard { fileVersion = 1, matchObj = 1009 };

        var stats = CardStatsExtractorFactory.GetStats(card, new CardDescription { stats = ["AttackDamage", "AttackAreaDamage", "AttackDPS", "Nothing"], unpackObject = true });

        // Results follow the order of the description. AttackDamage stays in the list but is
        // marked invalid, because the skill has an area record, while "Nothing" leaves no entry.
        Assert.Equal(["AttackDamage", "AttackAreaDamage", "AttackDPS"], stats.Select(s => s.statId));
        Assert.Equal([false, true, true], stats.Select(s => s.isValid));
        // The time between hits is the cooldown of 1500 ms plus the offset of 0.5 s, so 100 damage
        // over 2 s gives 50.
        Assert.Equal(50, stats[2].float_value);
    }

    /// <summary>
    /// Columns are card id, extractor name, level counted from 0, and the printed text; an empty
    /// text means the stat must not be shown. At level 12 the scaled values reach 2.2 times those
    /// of level 0, as with 230 and 506 or 280 and 616.
    /// </summary>
    public static TheoryData<ulong, string, int, string> Roster => new()
    {
        { 701, "LifePoint", 0, "230" }, { 701, "LifePoint", 12, "506" }, { 701, "AttackDamage", 0, "52" }, { 701, "AttackDPS", 0, "37" },
        { 701, "AttackSpeed", 0, "1.4s" }, { 701, "AttackRange", 0, "5" }, { 701, "Targets", 0, "target_airground" },
        { 701, "MovementSpeed", 0, "speed_normal" }, { 701, "ObjectCount", 0, "3" },
        { 702, "Duration", 0, "35s" }, { 702, "Targets", 0, "target_airground" },
        { 703, "MovementSpeed", 0, "speed_fast" }, { 703, "AttackRange", 0, "0.5" },
        { 706, "SpellDamage", 0, "280" }, { 706, "SpellDamage", 12, "616" }, { 706, "SpellRadius", 0, "2.5" },
        { 709, "LifePoint", 0, "450" }, { 709, "LifePoint", 10, "825" }, { 709, "AttackAreaDamage", 0, "126" },
        { 710, "AttackSpeed", 0, "0.2s" }, { 711, "AttackRange", 0, "10" }, { 711, "Duration", 0, "40s" },
        { 712, "SpellBuff", 0, "6s" }, { 712, "SpellBuff", 10, "8s" }, { 712, "SpellRadius", 0, "3.5" },
        { 713, "SpawnTick", 0, "7s" }, { 713, "SpawnCount", 0, "2" }, { 713, "LifePoint", 0, "900" },
        { 714, "VoltDamage", 0, "150" }, { 714, "VoltDamage", 7, "220" },
        { 715, "LifePoint", 0, "3795" }, { 715, "DeathDamage", 0, "218" }, { 715, "DeathRadius", 0, "2" }, { 715, "DeathObjectCount", 0, "x2" },
        { 716, "SpellDamage", 0, "90" }, { 716, "SpellBuff", 0, "4s" },
        { 717, "MovementSpeed", 0, "speed_slow" },
        { 719, "LifePoint", 0, "954" }, { 719, "LifePoint", 4, "1166" }, { 719, "AuraTotalEffectPoison", 0, "36" }, { 719, "AuraRadius", 0, "3" },
        { 720, "LifePoint", 0, "" }, { 720, "SpellDamage", 0, "40" }, { 720, "Duration", 0, "7s" },
        { 791, "LifePoint", 0, "4200" }, { 791, "LifePoint", 12, "9240" }, { 812, "Targets", 0, "target_ground" },
    };

    [Theory]
    [MemberData(nameof(Roster))]
    public void The_roster_shows_its_design_values(ulong cardId, string name, int level, string expected)
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);
        var card = Registry.GetEntityComponent<GCard>(cardId)!;

        var stat = CardStatsExtractorFactory.Extractors[name].GetStat(card, name, null);

        // Format is not called for a hidden stat; only its isValid flag is checked.
        if (expected.Length == 0)
        {
            Assert.False(stat.isValid, $"{name} of {cardId} is shown");
            return;
        }
        Assert.True(stat.isValid, $"{name} of {cardId} is not shown");
        Assert.Equal(expected, stat.Format(level, card.rarity));
    }

    [Fact]
    public void The_chain_jumps_of_the_voltaic_adept_scale_with_its_level()
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);
        var card = Registry.GetEntityComponent<GCard>(714)!;

        var stat = CardStatsExtractorFactory.Extractors["VoltDamage"].GetStat(card, "VoltDamage", null);

        // The jumps come before the radius among the sub-stats, so Take(3) picks just them.
        // Against the first, the other two stand at 0.7 and 0.5: 150, 105, 75.
        Assert.Equal(["150", "105", "75"], stat.substats.Take(3).Select(s => s.Format(0, card.rarity)));
    }

    [Fact]
    public void The_cog_foundry_lists_its_coglings_with_their_own_stats()
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);
        var card = Registry.GetEntityComponent<GCard>(713)!;

        var stat = CardStatsExtractorFactory.Extractors["SpawnUnit"].GetStat(card, "SpawnUnit", null);

        Assert.Equal("Cogling", stat.statId);
        Assert.Equal("Cogling_name", stat.substatName);
        // float_value is the base value, before Format applies level and rarity, so 95 is compared
        // without either.
        Assert.Contains(stat.substats, s => s.statId == "LifePoint" && s.float_value == 95);
    }

    [Fact]
    public void Every_extractor_name_is_registered_once_per_name()
    {
        var names = CardStatsExtractorFactory.GetExtractorNames();

        // The count is exact, so adding or removing an extractor name means changing it here.
        Assert.Equal(49, names.Count);
        Assert.Contains("ImpactDamage", names);
        Assert.IsType<Halvern.StaticData.Extractor.Object.ImpactDamageStat>(CardStatsExtractorFactory.Extractors["ImpactDamage"]);
        Assert.IsType<Halvern.StaticData.Extractor.Object.AttackDamageStat>(CardStatsExtractorFactory.Extractors["AttackDamage"]);
        // The second type is an open generic. Type.IsSubclassOf does not match that against a base
        // class with its type argument filled in, so the factory's own helper is tested.
        Assert.True(CardStatsExtractorFactory.IsSubclassOf(typeof(Halvern.StaticData.Extractor.Object.LifePointStat), typeof(SourceStatExtractor<>)));
    }
}
