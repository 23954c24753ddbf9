using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// The league ladder: one row per league from the highest at the top, season leagues grouped into season rows with
/// one entry per division, a season countdown and an information button. When it has opened it scrolls so that the
/// active league sits in the middle of the view. Rows are pooled and go back when the window closes.
/// </summary>
public sealed class PopupLeagueInfo : View
{
    public Action<ulong>? onSeasonReward;
    public Action? onSeasonInfo;
    public Action<ulong>? onCardClicked;

    public Transform? parent;
    public LeagueWidget? LeagueWidget;
    public SeasonWidget? SeasonWidget;
    public ScrollRect? scroll;
    public Transform? seasonDivider;
    public Countdown? seasonEnd;
    public Button? btnSeasonInfo;
    public Button? closeButton;

    private readonly List<SimplePoolableObject> activeWidgets = new();
    private SimplePool<LeagueWidget>? pool;
    private SimplePool<SeasonWidget>? seasonPool;
    private Action<ulong>? raiseCardClicked;
    private Action<ulong>? raiseSeasonReward;

    /// <summary>The league to centre on when the window has opened.</summary>
    public ulong ActiveLeague { get; set; }

    /// <summary>The rows shown, top to bottom.</summary>
    public IReadOnlyList<SimplePoolableObject> ActiveWidgets => activeWidgets;

    public UILeagueData[] Leagues { set => SetLeagues(value); }

    public DateTime SeasonEnd { set { if (seasonEnd is not null) { seasonEnd.eta = value; } } }

    /// <summary>Returns every row to its pool.</summary>
    public void Clear() => activeWidgets.ReturnAll();

    /// <summary>
    /// Scrolls the row of <paramref name="leagueId"/> (or the season row holding it) to the middle of the view, as
    /// far as the scroll range allows; the bottom of the list when no row has it.
    /// </summary>
    public void CenterOnLeague(ulong leagueId)
    {
        if (scroll is null)
        {
            return;
        }
        Transform? found = null;
        foreach (var row in activeWidgets)
        {
            if ((row is LeagueWidget league && league.GetLeague() == leagueId) || (row is SeasonWidget season && season.ContainsLeague(leagueId)))
            {
                found = row.transform;
                break;
            }
        }
        if (found is null)
        {
            scroll.verticalNormalizedPosition = 0f;
            return;
        }
        if (scroll.content is { } content)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
        scroll.verticalNormalizedPosition = ScrollPositionFor(found.localPosition.Y, ViewportHeight(), ContentHeight());
    }

    /// <summary>
    /// The vertical scroll position (0 bottom, 1 top) that puts a row at <paramref name="rowY"/> (downwards from the
    /// content's top, so negative) in the middle of the viewport. Content no taller than the viewport cannot scroll:
    /// its position is the top.
    /// </summary>
    public static float ScrollPositionFor(float rowY, float viewportHeight, float contentHeight)
    {
        var range = contentHeight - viewportHeight;
        if (!(range > 0))
        {
            return 1f;
        }
        return 1f - Math.Clamp(((-0.5f * viewportHeight) - rowY) / range, 0f, 1f);
    }

    protected override void Awake()
    {
        base.Awake();
        raiseCardClicked = id => onCardClicked?.Invoke(id);
        raiseSeasonReward = id => onSeasonReward?.Invoke(id);
        btnSeasonInfo?.onClick.AddListener(() => onSeasonInfo?.Invoke());
        closeButton?.onClick.AddListener(Close);
        pool = SimplePool<LeagueWidget>.OfTemplate(LeagueWidget?.gameObject, parent);
        seasonPool = SimplePool<SeasonWidget>.OfTemplate(SeasonWidget?.gameObject, parent);
    }

    protected override BaseViewState GetOpenedState() => new OpenedState();

    protected override BaseViewState GetClosedState() => new ClosedState();

    private void SetLeagues(UILeagueData[]? leagues)
    {
        Clear();
        if (leagues is null)
        {
            return;
        }
        var dividerPlaced = false;
        for (int i = leagues.Length - 1; i >= 0; i--)
        {
            var data = leagues[i];
            if (data is null)
            {
                continue;
            }
            SimplePoolableObject? row;
            if (data.isSeason)
            {
                var season = activeWidgets.Take(seasonPool);
                season?.SetLeague(data);
                if (season is not null)
                {
                    season.onReward = raiseSeasonReward;
                }
                row = season;
            }
            else
            {
                if (!dividerPlaced)
                {
                    dividerPlaced = true;
                    seasonDivider?.SetAsLastSibling();
                }
                var league = activeWidgets.Take(pool);
                league?.SetLeague(data);
                if (league is not null)
                {
                    league.onCardClicked = raiseCardClicked;
                }
                row = league;
            }
            if (row is null)
            {
                continue;
            }
            if (parent is not null && row.transform.parent != parent)
            {
                row.transform.SetParent(parent, false);
            }
            row.transform.localPosition = Vector3.Zero;
            row.transform.SetAsLastSibling();
        }
    }

    private float ViewportHeight() => scroll?.viewport is { } v ? v.rect.height : 0f;

    private float ContentHeight() => scroll?.content is { } c ? c.rect.height : 0f;

    /// <summary>Opened: centres on the active league once, at its first step.</summary>
    public sealed class OpenedState : OpenedState<PopupLeagueInfo>
    {
        private bool centre;

        public override void begin()
        {
            base.begin();
            centre = true;
        }

        public override void reason()
        {
            if (centre)
            {
                centre = false;
                Context.CenterOnLeague(Context.ActiveLeague);
            }
        }
    }

    /// <summary>Closed: every row goes back to its pool.</summary>
    public sealed class ClosedState : ClosedState<PopupLeagueInfo>
    {
        public override void begin()
        {
            base.begin();
            Context.Clear();
        }
    }

    /// <summary>One league row or one season group, as the presenter hands it over.</summary>
    public sealed class UILeagueData
    {
        public ulong id;
        public Sprite? leagueIcon;
        public string leagueLocId = string.Empty;
        public UICardData[] cards = [];
        public UIHeroData[] heroes = [];
        public UIDivision[] divisions = [];
        public int medals;
        public bool isSeason;
        public bool isTutorial;

        /// <summary>A card the league unlocks.</summary>
        public sealed class UICardData
        {
            public ulong id;
            public Sprite? sprite;
            public int rarity;
        }

        /// <summary>A hero the league unlocks.</summary>
        public sealed class UIHeroData
        {
            public ulong id;
            public string assetId = string.Empty;
            public Sprite? portrait;
            public Sprite? classSprite;
            public string classLocId = string.Empty;
        }

        /// <summary>One division of a season row.</summary>
        public sealed class UIDivision
        {
            public int medals;
            public Sprite? icon;
            public bool active;
            public ulong id;
            public ulong rewardId;
        }
    }
}
