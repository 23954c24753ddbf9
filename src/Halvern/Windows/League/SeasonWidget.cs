/*
 * Fills a season row with one pooled entry per division and reports taps through onReward.
 * SetLeague returns the old entries, sets the icon and name, and calls AddDivision for each
 * division in array order. Deactivating or destroying the row also returns its entries, because
 * their pool is shared with other rows.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.Windows;

/// <summary>A season row of the ladder: the season league's icon and name and one entry per division.</summary>
public sealed class SeasonWidget : SimplePoolableObject
{
    public Action<ulong>? onReward;
    public LocalizeText? leagueName;
    public Image? leagueIcon;
    public DivisionWidget? divisionWidget;
    public Transform? divisionList;

    private readonly List<DivisionWidget> activeWidgets = new();
    private SimplePool<DivisionWidget>? divisionPool;
    /// <summary>
    /// Kept after SetLeague so that ContainsLeague can match a league id against the divisions,
    /// which is how the window finds the row to centre on.
    /// </summary>
    private PopupLeagueInfo.UILeagueData? leagueData;

    public IReadOnlyList<DivisionWidget> Divisions => activeWidgets;

    public void SetLeague(PopupLeagueInfo.UILeagueData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        leagueData = data;
        // Without this, setting a row twice would append the new divisions after the old ones.
        CleanUp();
        if (leagueIcon is not null)
        {
            leagueIcon.sprite = data.leagueIcon;
        }
        leagueName?.SetId("item", data.leagueLocId);
        foreach (var division in data.divisions)
        {
            AddDivision(division);
        }
    }

    /// <summary>Whether one of the row's divisions is the league <paramref name="leagueId"/>.</summary>
    public bool ContainsLeague(ulong leagueId) => leagueData is not null && Array.Exists(leagueData.divisions, d => d.id == leagueId);

    public void AddDivision(PopupLeagueInfo.UILeagueData.UIDivision division)
    {
        ArgumentNullException.ThrowIfNull(division);
        if (divisionWidget is null)
        {
            return;
        }
        divisionPool ??= LeaguePools.For(divisionWidget);
        var entry = activeWidgets.Take(divisionPool);
        if (entry is null)
        {
            return;
        }
        if (divisionList is not null)
        {
            entry.transform.SetParent(divisionList, false);
        }
        entry.transform.localPosition = Vector3.Zero;
        entry.transform.localScale = Vector3.One;
        entry.transform.SetAsLastSibling();
        entry.SetDivision(division);
        var id = division.id;
        // The id is fixed per entry, but onReward is read at tap time, so PopupLeagueInfo can
        // assign it after SetLeague.
        entry.onClick = () => onReward?.Invoke(id);
    }

    public void CleanUp()
    {
        activeWidgets.ReturnAll();
        // The row's size may change with its tiles: a list that culls it measures it again.
        GetComponent<Kestrune.UI.Culling.Cullable>()?.MakeDirty();
    }

    protected override void OnDeactivate()
    {
        CleanUp();
        onReward = null;
        base.OnDeactivate();
    }

    protected override void OnDestroy()
    {
        CleanUp();
        base.OnDestroy();
    }
}
