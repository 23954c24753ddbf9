using Engine.UI;
using Halvern.StaticData;
using Kestrune.Localisation;

namespace Halvern.Economy;

/// <summary>
/// A stat row with details (sub-stats, such as the stats of a unit the card spawns): its value, what the next level
/// adds as a whole number, and an info button, shown when there are details, that raises <see cref="onShowInfo"/>.
/// </summary>
public class CardStatInfoWidget : CardStatWidget
{
    public Button? infoButton;

    /// <summary>Raised by the info button with the stat shown.</summary>
    public Action<CardStat>? onShowInfo;

    public int level;
    public int nextlevel;
    public float currentValue;

    /// <summary>The details the info button opens.</summary>
    public CardStat[] dependantStats = [];

    public override void SetStat(CardStat stat, int rarity, int level, int nextLevel = -1)
    {
        ArgumentNullException.ThrowIfNull(stat);
        this.level = level;
        nextlevel = nextLevel;
        var levelStat = stat.baseMulti == CardStat.LevelStat;
        currentValue = levelStat ? level + stat.substatLevelOffset : stat.baseMulti > 0 ? stat.GetValueAtLevel(level, rarity) : stat.float_value;
        base.SetStat(stat, rarity, level, nextLevel);
        var difference = string.Empty;
        if (nextLevel > 0 && stat.baseMulti > 0)
        {
            var next = levelStat ? nextLevel + stat.substatLevelOffset : stat.GetValueAtLevel(nextLevel, rarity);
            // Whole steps only; the rounding first keeps a float just under a whole step (9.9999) from losing it.
            var d = (int)MathF.Round(next - currentValue, 3);
            difference = d == 0 ? string.Empty : (d > 0 ? "+" : "-") + Format(stat, Math.Abs(d));
        }
        if (nextValue is not null)
        {
            nextValue.text = difference;
        }
        dependantStats = stat.substats.Count > 0 ? stat.substats.ToArray() : [];
        infoButton?.gameObject.SetActive(stat.substats.Count > 0);
    }

    protected override void SetStat()
    {
        base.SetStat();
        if (Stat is not { } stat || value is null)
        {
            return;
        }
        if (stat.baseMulti == CardStat.LevelStat)
        {
            value.text = Format(Localisation.GetLocaleText("gui", "cardinfo_level", "text"), currentValue + 1);
        }
        else if (stat.string_value.Length > 0)
        {
            value.text = StatText(stat.string_value);
        }
        else
        {
            value.text = Format(stat, currentValue);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        infoButton?.onClick.AddListener(() =>
        {
            if (Stat is not null)
            {
                onShowInfo?.Invoke(Stat);
            }
        });
    }

    protected override void OnDeactivate()
    {
        onShowInfo = null;
        base.OnDeactivate();
    }
}
