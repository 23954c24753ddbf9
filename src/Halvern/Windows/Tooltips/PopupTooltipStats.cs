using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Economy;
using Halvern.StaticData;
using Kestrune.Pool;

namespace Halvern.Windows;

/// <summary>
/// A tooltip listing stat rows under a unit's name: the details of one stat of the card info (the stats of a unit the
/// card spawns, the buffs of an aura). It shows value, range and label rows, never info rows.
/// </summary>
public sealed class PopupTooltipStats : PopupTooltip
{
    public GameObject? statValueTemplate;
    public GameObject? statLabelTemplate;
    public GameObject? statMinMaxTemplate;
    public GameObject? statInfoTemplate;
    public Transform? statList;
    public Text? unitName;

    private readonly List<CardStatWidget> activeStats = new();
    private SimplePool<CardStatWidget>? valuePool;
    private SimplePool<CardStatWidget>? labelPool;
    private SimplePool<CardStatWidget>? minMaxPool;

    /// <summary>The rows shown, in list order.</summary>
    public IReadOnlyList<CardStatWidget> ActiveStats => activeStats;

    public string UnitName { set { if (unitName is not null) { unitName.text = value; } } }

    /// <summary>Replaces the rows with one for each valid stat, in order, at <paramref name="level"/>.</summary>
    public void SetStats(IReadOnlyList<CardStat>? stats, int rarity, int level, int nextlevel)
    {
        for (int i = activeStats.Count - 1; i >= 0; i--)
        {
            if (IsAlive(activeStats[i]))
            {
                activeStats[i].Deactivate();
            }
        }
        activeStats.Clear();
        if (stats is null)
        {
            return;
        }
        foreach (var stat in stats)
        {
            if (stat is null || !stat.isValid)
            {
                continue;
            }
            var pool = stat.string_value.Length > 0 ? labelPool : stat.max_value > 0 ? minMaxPool : valuePool;
            if (pool?.Pop() is not { } row)
            {
                continue;
            }
            row.SetStat(stat, rarity, level, nextlevel);
            if (statList is not null)
            {
                row.transform.SetParent(statList, false);
            }
            row.transform.localScale = Vector3.One;
            row.transform.SetAsLastSibling();
            activeStats.Add(row);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        valuePool = MakePool(statValueTemplate);
        labelPool = MakePool(statLabelTemplate);
        minMaxPool = MakePool(statMinMaxTemplate);
        statInfoTemplate?.SetActive(false);
    }

    private SimplePool<CardStatWidget>? MakePool(GameObject? template)
    {
        if (template is null)
        {
            return null;
        }
        template.SetActive(false);
        return new SimplePool<CardStatWidget>(template, 0, statList);
    }
}
