using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.Windows;

/// <summary>One league of the ladder: icon, name, medal threshold, and the cards and heroes it unlocks as tiles.</summary>
public sealed class LeagueWidget : SimplePoolableObject
{
    public Action<ulong>? onCardClicked;
    public LocalizeText? leagueName;
    public Text? medalCount;
    public GameObject? medalGroup;
    public LeagueCardWidget? baseCardWidget;
    public RectTransform? cardParent;
    public RectTransform? heroParent;
    public Image? leagueIcon;

    private readonly List<LeagueCardWidget> activeWidgets = new();
    private SimplePool<LeagueCardWidget>? tilePool;
    private ulong leagueId;

    /// <summary>The tiles shown, cards first.</summary>
    public IReadOnlyList<LeagueCardWidget> Tiles => activeWidgets;

    public ulong GetLeague() => leagueId;

    public void SetLeague(PopupLeagueInfo.UILeagueData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        leagueId = data.id;
        medalGroup?.SetActive(!data.isTutorial);
        if (medalCount is not null)
        {
            medalCount.text = Engine.Text.DisplayNumbers.Grouped(data.medals) + "+";
        }
        leagueName?.SetId("item", data.leagueLocId);
        if (leagueIcon is not null)
        {
            leagueIcon.sprite = data.leagueIcon;
        }
        CleanUp();
        cardParent?.gameObject.SetActive(data.cards.Length > 0);
        heroParent?.gameObject.SetActive(data.heroes.Length > 0);
        foreach (var card in data.cards)
        {
            AddCard(card);
        }
        foreach (var hero in data.heroes)
        {
            AddHero(hero);
        }
        if (cardParent is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(cardParent);
        }
        if (heroParent is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(heroParent);
        }
    }

    public void AddCard(PopupLeagueInfo.UILeagueData.UICardData card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var tile = Tile(cardParent, card.id);
        tile?.SetCard(card);
    }

    public void AddHero(PopupLeagueInfo.UILeagueData.UIHeroData hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        var tile = Tile(heroParent, hero.id);
        tile?.SetHero(hero);
    }

    /// <summary>Returns every tile to its pool and marks the row for the list's culling to measure again.</summary>
    public void CleanUp()
    {
        activeWidgets.ReturnAll();
        // The row's size may change with its tiles: a list that culls it measures it again.
        GetComponent<Kestrune.UI.Culling.Cullable>()?.MakeDirty();
    }

    protected override void OnDeactivate()
    {
        CleanUp();
        onCardClicked = null;
        base.OnDeactivate();
    }

    protected override void OnDestroy()
    {
        CleanUp();
        base.OnDestroy();
    }

    private LeagueCardWidget? Tile(Transform? under, ulong id)
    {
        if (baseCardWidget is null)
        {
            return null;
        }
        // Tiles are shared by every row made from one template, so a row's tiles can move to another row.
        tilePool ??= LeaguePools.For(baseCardWidget);
        var tile = activeWidgets.Take(tilePool);
        if (tile is null)
        {
            return null;
        }
        tile.onCardClicked = () => onCardClicked?.Invoke(id);
        if (under is not null)
        {
            tile.transform.SetParent(under, false);
        }
        tile.transform.localPosition = Vector3.Zero;
        tile.transform.localScale = Vector3.One;
        tile.transform.SetAsLastSibling();
        return tile;
    }
}
