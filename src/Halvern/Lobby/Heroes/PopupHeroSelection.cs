/*
 * Shows the heroes as a sorted list of pooled tiles. Assigning HeroCollection rebuilds it at once:
 * Refill sets the current tiles aside, sorts a copy of the entries with Compare, and gives each
 * entry the tile that already shows its id or one from the pool. Each tile then receives its
 * state, name, picture and tap handler, and a tap raises onHeroSelected with the hero's id.
 * heroTemplate must be set before the first fill, or no tiles are made.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Pool;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Lobby;

/// <summary>
/// The hero list: every hero with its state for the player, the deck's hero first, then the other owned ones, the
/// offers, the locked ones by league and the announced ones. Tiles are reused across refills.
/// </summary>
public sealed class PopupHeroSelection : View
{
    public GameObject? heroTemplate;
    public Transform? heroList;
    public Button? backButton;

    public Action<ulong>? onHeroSelected;

    private readonly List<HeroWidget> activeWidgets = new();
    private readonly List<HeroWidget> reusableWidgets = new();
    private SimplePool<HeroWidget>? pool;

    public IReadOnlyList<HeroWidget> Widgets => activeWidgets;

    public IReadOnlyList<UIHeroData> HeroCollection
    {
        set => Refill(value);
    }

    public HeroWidget? GetWidgetById(ulong id) => activeWidgets.Find(w => w.StaticId == id);

    /// <summary>The order of the list: by score, equal scores by static id.</summary>
    public static int Compare(UIHeroData a, UIHeroData b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var byScore = a.ComputeScore().CompareTo(b.ComputeScore());
        // List.Sort may reorder equal elements, so the id settles ties and the order stays the
        // same from one refill to the next.
        return byScore != 0 ? byScore : a.staticId.CompareTo(b.staticId);
    }

    protected override void Awake()
    {
        base.Awake();
        backButton?.onClick.AddListener(Close);
    }

    private void Refill(IReadOnlyList<UIHeroData> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        reusableWidgets.AddRange(activeWidgets);
        activeWidgets.Clear();
        var sorted = entries.ToList();
        sorted.Sort(Compare);
        foreach (var entry in sorted)
        {
            // A tile that already shows this hero keeps its state, so its behaviours hear nothing
            // unless the hero's state has changed.
            var widget = TakeReusable(entry.staticId) ?? NewWidget();
            if (widget is null)
            {
                continue;
            }
            // Reused tiles keep their old place among the siblings; moving each to the end in
            // sorted order puts the children in list order.
            widget.transform.SetAsLastSibling();
            activeWidgets.Add(widget);
            // The first match wins: a selected hero shows as selected even with a price or a lock,
            // and isSoon counts only when none of the others apply.
            if (entry.isSelected)
            {
                widget.State = HeroWidget.EHeroState.selected;
            }
            else if (entry.offerPrice is { } price)
            {
                widget.State = HeroWidget.EHeroState.offer;
                widget.OfferPrice = price;
            }
            else if (entry.isLocked)
            {
                widget.State = HeroWidget.EHeroState.locked;
                widget.LeagueId = entry.leagueLocId;
            }
            else
            {
                widget.State = entry.isSoon ? HeroWidget.EHeroState.soon : HeroWidget.EHeroState.available;
            }
            widget.StaticId = entry.staticId;
            widget.HeroImage = entry.sprite;
            // The handler captures the id rather than the entry, so a later change to the entry
            // does not alter what a tap reports.
            var id = entry.staticId;
            widget.onClick = () => onHeroSelected?.Invoke(id);
        }
        // The heroes no longer listed go back; the widgets only hide themselves when returned.
        reusableWidgets.ReturnAll(switchOff: true);
    }

    private HeroWidget? TakeReusable(ulong id)
    {
        for (int i = reusableWidgets.Count - 1; i >= 0; i--)
        {
            if (reusableWidgets[i].StaticId == id)
            {
                var widget = reusableWidgets[i];
                // Taking the tile out keeps two entries with the same id from sharing it, and
                // keeps it from being returned to the pool after the fill.
                reusableWidgets.RemoveAt(i);
                return widget;
            }
        }
        return null;
    }

    private HeroWidget? NewWidget()
    {
        if (heroTemplate is null)
        {
            return null;
        }
        // The pool is made at first need, after the layout has set the template and the list;
        // changing either field later does not reach an existing pool.
        pool ??= new SimplePool<HeroWidget>(heroTemplate, 0, heroList ?? transform);
        var widget = pool.Pop();
        widget?.gameObject.SetActive(true);
        return widget;
    }

    /// <summary>One hero of the list.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is named PopupHeroSelection::UIHeroData by the client design.")]
    public sealed class UIHeroData
    {
        public ulong staticId;
        public Sprite? sprite;
        public string leagueLocId = "_name";
        public UIConfiguration.ShopPrice? offerPrice;
        public bool isLocked;
        public bool isSelected;
        public bool isSoon;

        /// <summary>
        /// Lower scores come first: 0 selected, 5 owned, 10 on offer, 20 and up locked, 100 soon.
        /// The locked score uses integer division, so 1250 gives 12 + 20 = 32, and locked heroes
        /// stay ahead of the soon ones while the value is below 8000 (7999 gives 99).
        /// </summary>
        public int ComputeScore()
        {
            if (isSoon)
            {
                return 100;
            }
            if (isLocked)
            {
                return (Registry.GetEloForCard(staticId) / 100) + 20;
            }
            if (offerPrice is not null)
            {
                return 10;
            }
            return isSelected ? 0 : 5;
        }
    }
}
