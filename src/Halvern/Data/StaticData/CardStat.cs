using System.Globalization;
using Halvern.Manager;
using Halvern.StaticData.Data;

namespace Halvern.StaticData;

/// <summary>One stat the card screens show: a value (or a text) at a card level, its format and its details.</summary>
public sealed class CardStat
{
    /// <summary>Marks a level stat: its display is a level, not a value.</summary>
    public const float LevelStat = float.MaxValue;

    /// <summary>Marks a stat that does not apply.</summary>
    public const float NotApplicable = -float.MaxValue;

    public string substatName = string.Empty;
    public string statId = string.Empty;
    public string nameLocId = string.Empty;
    public object? picture;
    public float float_value;
    public float absolute;
    public float baseMulti;
    public string string_value = string.Empty;
    public string format = "{0}";
    public bool isValid;
    public List<CardStat> substats = new();
    public int subrarity = -1;
    public int substatLevelOffset;
    public float max_value;

    public CardStat()
    {
    }

    public CardStat(string statId, float value, string? stringValue, string format, float multiplier, float absolute, List<CardStat>? substats)
    {
        this.statId = statId;
        float_value = value;
        string_value = stringValue ?? string.Empty;
        this.format = format;
        baseMulti = multiplier;
        this.absolute = absolute;
        this.substats = substats ?? new List<CardStat>();
        isValid = false;
    }

    /// <summary>
    /// The card-attribute formula the values scale with: the native library's while it runs, so screens and matches
    /// agree; before it has started (the first battle, the sandbox, tools) the same rule read from the level table.
    /// </summary>
    public static float FinalAttribute(float value, float multi, float absolute, int level, uint rarity) =>
        DllUtil.IsInitialized ? LobbyManager.GetFinalAttribute(value, multi, absolute, level, rarity) : LevelTableAttribute(value, multi, absolute, level, rarity);

    public float GetValueAtLevel(int level, int rarity)
    {
        if (baseMulti == LevelStat)
        {
            return float_value + level + 1;
        }
        return Scale(float_value, level, rarity);
    }

    public float GetMaxValueAtLevel(int level, int rarity) => Scale(max_value, level, rarity);

    /// <summary>The value at a level printed with the stat's format (its text when it has one).</summary>
    public string Format(int level, int rarity) =>
        string_value.Length > 0 ? string_value : string.Format(CultureInfo.InvariantCulture, format, GetValueAtLevel(level, rarity));

    public override string ToString() => $"{statId} = {(string_value.Length > 0 ? string_value : float_value.ToString(CultureInfo.InvariantCulture))}";

    private float Scale(float value, int level, int rarity) =>
        baseMulti > 0 || absolute != 0 ? FinalAttribute(value, baseMulti, absolute, level, (uint)rarity) : value;

    /// <summary>value × (1 + multiplier × f) + absolute × level, f the level table's factor of the rarity (level clamped to the table).</summary>
    public static float LevelTableAttribute(float baseVal, float baseMulti, float baseAbs, int level, uint rarity)
    {
        var levels = StaticData.GetInitialTransaction()?.gCardLevels;
        if (levels is not { Count: > 0 })
        {
            return baseVal;
        }
        var clamped = Math.Clamp(level, 0, levels.Count - 1);
        var row = levels[clamped];
        var f = (RarityMode)rarity switch
        {
            RarityMode.Rare => row.rare,
            RarityMode.Epic => row.epic,
            RarityMode.Unique => row.unique,
            RarityMode.Legendary => row.legendary,
            _ => row.normal,
        };
        return baseVal * (1 + baseMulti * f) + baseAbs * clamped;
    }
}
