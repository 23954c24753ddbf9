/*
 * Builds the sub-stat lists for the extractors' ExtractObject steps. Each Extract method works in
 * two directions: it writes names, ids or values into the baseStat it is given, and it returns the
 * sub-stats. Units run through the stats factory again on a temporary card, while buffs, auras and
 * skills are read from their components here. Auras and single buffs share ExtractBuff, which
 * takes its numbers from GetBuffParameters.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor;

/// <summary>Turns units, buffs, auras, chain skills and secondary skills into the sub-stats of a stat.</summary>
public static class ObjectExtractor
{
    /// <summary>The stats of an object as sub-stats: the card's stats listed under the object's name.</summary>
    public static List<CardStat> ExtractUnit(CardStat baseStat, GCard card, CardDescription? objDesc)
    {
        // This check repeats the one in UnitSubstats because ExtractUnit is public and can be
        // called directly.
        if (StaticData.GetEntityComponent<GMatchEntity>(card.matchObj) is not { } entity)
        {
            return new List<CardStat>();
        }
        baseStat.substatName = entity.sceneAssetId + "_name";
        return CardStatsExtractorFactory.GetStats(card, objDesc);
    }

    /// <summary>The sub-stats of a spawned or left-behind object at a level offset; none when it is no scene object.</summary>
    public static List<CardStat> UnitSubstats(CardStat baseStat, ulong objectId, int levelOffset, CardDescription? objDesc)
    {
        if (StaticData.GetEntityComponent<GMatchEntity>(objectId) is not { } entity)
        {
            return new List<CardStat>();
        }
        // The base stat is changed only after the entity is found, so an unknown id leaves it
        // untouched.
        baseStat.statId = entity.sceneAssetId;
        baseStat.substatLevelOffset = levelOffset;
        // The factory works from a card, so the object is wrapped in one that has only matchObj
        // set.
        return ExtractUnit(baseStat, new GCard { matchObj = objectId }, objDesc);
    }

    /// <summary>
    /// Names the base stat after the buff and then takes one of two forms. With showDuration the
    /// base stat holds the lifetime and the effects are returned as sub-stats; without it a single
    /// effect, or several equal ones, is folded into the base stat and the list is empty.
    /// </summary>
    public static List<CardStat> ExtractBuff(CardStat baseStat, Entity buff, CardDescription? description, bool showDuration)
    {
        if (buff.GetComponent<GMatchBuff>() is not { } record)
        {
            return new List<CardStat>();
        }
        // A buff without an asset id goes by its entity name, so both the id and the name key have
        // text to build on.
        var name = record.assetId.Length > 0 ? record.assetId : buff.name;
        baseStat.substatName = name + "_name";
        baseStat.statId = name;
        if (showDuration)
        {
            baseStat.string_value = string.Empty;
            baseStat.float_value = record.lifeTime;
            baseStat.isValid = true;
            baseStat.format = "{0:0.##}s";
            foreach (var row in record.levelModifier)
            {
                // Only LifeTime modifiers scale a duration; modifiers for other attributes belong
                // to the effects.
                if (row.attribute == (int)BuffAttribute.LifeTime)
                {
                    baseStat.absolute = row.absolute;
                    baseStat.baseMulti = row.modificator;
                }
            }
        }
        // The description lists the stat names to look for, so without it no effect can be chosen.
        if (description is null)
        {
            return new List<CardStat>();
        }
        var parameters = GetBuffParameters(buff, description.stats);
        // No effects at all also leaves here with an empty list, so at least one entry exists when
        // the first is read below.
        if (showDuration || (parameters.Count != 1 && !CanMergeParameters(parameters)))
        {
            return parameters;
        }
        // Merged effects are equal within the tolerance, so the first speaks for them all, and its
        // growth replaces what the base stat held.
        var first = parameters[0];
        baseStat.string_value = string.Empty;
        baseStat.absolute = first.absolute;
        baseStat.baseMulti = first.baseMulti;
        baseStat.float_value = first.float_value;
        baseStat.format = first.format;
        baseStat.isValid = true;
        return new List<CardStat>();
    }

    /// <summary>One stat per attribute row the buff changes whose name the list asks for.</summary>
    public static List<CardStat> GetBuffParameters(Entity buff, List<string> stats)
    {
        var result = new List<CardStat>();
        var rows = buff.GetComponent<GMatchAttibutesBuff>()?.gMatchBuffAttributes ?? [];
        var levelModifiers = buff.GetComponent<GMatchBuff>()?.levelModifier ?? [];
        foreach (var row in rows)
        {
            var attribute = (Attributes)row.attribute;
            // An attribute the enum does not define goes by its number, and is kept only if the
            // list holds that number as text.
            var name = Enum.IsDefined(attribute) ? attribute.ToString() : row.attribute.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!stats.Contains(name) || row.gMatchBuffTicks.Count == 0)
            {
                continue;
            }
            // Only the first tick is shown, so the count test above must come before this access.
            var tick = row.gMatchBuffTicks[0];
            float d;
            // An absolute row gives finalmul times value. A relative row gives its value or, when
            // that is 0, a factor: multiplier if set, else finalmul. The steps below turn factors
            // into percentages.
            if (!row.relativeMode)
            {
                d = tick.finalmul * tick.value;
            }
            else if (tick.value == 0)
            {
                d = tick.multiplier != 0 ? tick.multiplier : tick.finalmul;
            }
            else
            {
                d = tick.value;
            }
            if (attribute is Attributes.MainCooldown or Attributes.SecondCooldown or Attributes.SalveInterval)
            {
                if (row.relativeMode && tick.multiplier == 0)
                {
                    if (d == 0)
                    {
                        continue; // a factor of 0 has no attack-speed percentage
                    }
                    // A shorter cooldown means faster attacks, so the factor is inverted: 0.5
                    // gives (1 / 0.5 - 1) * 100 = 100, shown as "+100%".
                    d = (1 / d - 1) * 100;
                }
                else if (tick.multiplier != 0)
                {
                    // A negative multiplier shortens the cooldown, so the sign flips: -0.25
                    // becomes +25%.
                    d *= -100;
                }
            }
            else if (row.relativeMode && tick.value == 0)
            {
                // multiplier is a change and finalmul a total factor: a multiplier of 0.3 gives
                // +30%, while a finalmul of 0.7 gives -30%.
                d = tick.multiplier != 0 ? d * 100 : (d - 1) * 100;
            }
            // A negative number prints its own minus sign; the sign is written only for gains.
            var format = tick.value == 0 ? (d >= 0 ? "+{0:0.}%" : "{0:0.}%")
                : !row.relativeMode ? "{0:0.}"
                : d >= 0 ? "+{0:0.}" : "{0:0.}";
            // A tick with a time becomes a rate: 50 every 0.5 gives 100 per second. A time of 0
            // keeps the plain amount.
            var value = tick.time > 0 ? d / tick.time : d;
            // Health loss is shown as a positive amount.
            if (attribute == Attributes.Health && value < 0)
            {
                value = -value;
            }
            var parameter = new CardStat(name, value, string.Empty, format, 0, 0, null) { isValid = true };
            foreach (var modifier in levelModifiers)
            {
                // Value modifiers scale the effect; LifeTime modifiers do so only for a row with
                // two or more ticks. If several match, the last one wins.
                if (modifier.attribute == (int)BuffAttribute.Value || (modifier.attribute == (int)BuffAttribute.LifeTime && row.gMatchBuffTicks.Count >= 2))
                {
                    parameter.baseMulti = modifier.modificator;
                    parameter.absolute = modifier.absolute;
                }
            }
            result.Add(parameter);
        }
        return result;
    }

    /// <summary>
    /// True for two or more effects that share a format and lie within 0.5 of the first one's
    /// value: 30, 30.4 and 29.6 merge, 30 and 31 do not.
    /// </summary>
    public static bool CanMergeParameters(List<CardStat> parameters)
    {
        if (parameters.Count < 2)
        {
            return false;
        }
        var first = parameters[0];
        return parameters.All(p => Math.Abs(p.float_value - first.float_value) <= 0.5f && p.format == first.format);
    }

    /// <summary>
    /// Returns one stat per buff row, in the aura's order, followed by the radius. Each buff stat
    /// is its own base stat for ExtractBuff, so a single effect is folded into it.
    /// </summary>
    public static List<CardStat> ExtractAura(CardStat baseStat, GMatchAura aura, CardDescription? objDesc)
    {
        baseStat.substatName = aura.assetId + "_name";
        var result = new List<CardStat>();
        foreach (var row in aura.Buffs)
        {
            var stat = new CardStat();
            if (StaticData.GetEntity(row.Buff) is { } buff)
            {
                stat.substats = ExtractBuff(stat, buff, objDesc, false);
            }
            // Added even when the buff id resolves to nothing, so the list keeps one entry per
            // row.
            result.Add(stat);
        }
        result.Add(new CardStat("AuraRadius", aura.useRange, string.Empty, "{0:0.}", 0, 0, null) { isValid = true });
        return result;
    }

    public static List<CardStat> ExtractChainSkill(CardStat baseStat, GMatchChainSkill chainSkill)
    {
        baseStat.substatName = "ChainDamage_name";
        var result = new List<CardStat>();
        // One row has no jump to list, so only the name is set and the list stays empty.
        if (chainSkill.gMatchChainTable.Count < 2)
        {
            return result;
        }
        for (var i = 0; i < chainSkill.gMatchChainTable.Count; i++)
        {
            // Each factor applies to the base damage, not to the previous jump: base 100 with
            // factors 1 and 0.5 gives Chain0 = 100 and Chain1 = 50.
            var value = baseStat.float_value * chainSkill.gMatchChainTable[i].mofifier;
            result.Add(new CardStat("Chain" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), value, string.Empty, baseStat.format, baseStat.baseMulti, 0, null) { isValid = true });
        }
        result.Add(new CardStat("ChainRadius", chainSkill.radii, string.Empty, "{0:0.#}", 0, 0, null) { isValid = true });
        return result;
    }

    /// <summary>
    /// Puts the skill's damage into the base stat, clearing its text, and returns a fixed set of
    /// five stats. The area flag only decides which name the damage entry gets.
    /// </summary>
    public static List<CardStat> ExtractSkill(CardStat baseStat, GMatchSkill skill, bool area)
    {
        baseStat.substatName = "SecondarySkill_name";
        baseStat.string_value = string.Empty;
        baseStat.float_value = skill.damage;
        var seconds = skill.coolDown / 1000f;
        // Damage 80 with coolDown 1600 gives 1.6 s and 50 per second; a cooldown of 0 gives a rate
        // of 0 instead of a division by zero. Only the damage entry takes over the base stat's
        // level multiplier.
        return
        [
            new CardStat(area ? "AttackAreaDamage" : "AttackDamage", skill.damage, string.Empty, "{0:0.}", baseStat.baseMulti, 0, null) { isValid = true },
            new CardStat("AttackDPS", seconds > 0 ? skill.damage / seconds : 0, string.Empty, "{0:0.}", 0, 0, null) { isValid = true },
            new CardStat("AttackSpeed", seconds, string.Empty, "{0:0.#}s", 0, 0, null) { isValid = true },
            new CardStat("AttackRange", skill.maxUseRange, string.Empty, "{0:0.#}", 0, 0, null) { isValid = true },
            new CardStat("Targets", 0, StatLabels.Targets(skill.gMatchTargetTable), "{0}", 0, 0, null) { isValid = true },
        ];
    }
}
