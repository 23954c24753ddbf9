using System.Numerics;
using Engine.Core;
using Engine.Inputs;
using Halvern.StaticData.Data;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Chest;

/// <summary>
/// Reveals granted items one tile at a time (a tap, or the back key, skips the tile's reveal and then moves on), then
/// lays all of them out in an overview that a tap dismisses. The overview is left out when fewer than two items are
/// neither gold nor gems.
/// </summary>
public class PopupRewardSequence : View
{
    /// <summary>One tile template per card rarity, by rarity.</summary>
    public GameObject?[] cardTileTemplates = [];

    /// <summary>The tile of anything that is not a card.</summary>
    public GameObject? itemTileTemplate;

    public RectTransform? overview;
    public GameObject? hint;

    /// <summary>Called once when the overview is dismissed or left out.</summary>
    public Action? OnComplete;

    private UIRewardItem[]? rewardItems;
    private RewardItemWidget?[]? widgets;
    private SimplePool<RewardItemWidget>? itemPool;
    private SimplePool<RewardItemWidget>?[] cardsPool = [];

    /// <summary>The items to reveal; the window waits until they are set (an empty set counts).</summary>
    public UIRewardItem[]? RewardItems
    {
        get => rewardItems;
        set => rewardItems = value;
    }

    /// <summary>The tiles of this run, by item index (null where an item had no tile).</summary>
    public IReadOnlyList<RewardItemWidget?> Widgets => widgets ?? [];

    protected override BaseViewState GetOpeningState() => new WaitState();

    protected override BaseViewState GetOpenedState() => new SequenceState();

    protected override void Awake()
    {
        base.Awake();
        if (itemTileTemplate is not null)
        {
            itemTileTemplate.SetActive(false);
            itemPool = new SimplePool<RewardItemWidget>(itemTileTemplate, 0, transform);
        }
        cardsPool = new SimplePool<RewardItemWidget>?[cardTileTemplates.Length];
        for (int i = 0; i < cardTileTemplates.Length; i++)
        {
            if (cardTileTemplates[i] is { } template)
            {
                template.SetActive(false);
                cardsPool[i] = new SimplePool<RewardItemWidget>(template, 0, transform);
            }
        }
        stateMachine!.addState(new SequenceState(), typeof(OverviewState));
        stateMachine.addState(new OverviewState());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ClearCards();
    }

    private RewardItemWidget? GetCardWidgetForRarity(int rarity)
    {
        if (rarity < 0 || rarity >= cardsPool.Length || cardsPool[rarity]?.Pop() is not { } tile)
        {
            return null;
        }
        var t = tile.transform;
        t.SetParent(transform, false);
        t.localScale = Vector3.One;
        t.localPosition = Vector3.Zero;
        return tile;
    }

    private RewardItemWidget? GetItemWidget()
    {
        var tile = itemPool?.Pop();
        if (tile is not null)
        {
            tile.transform.localScale = Vector3.One;
            tile.transform.localPosition = Vector3.Zero;
        }
        return tile;
    }

    private void ClearCards()
    {
        if (widgets is null)
        {
            return;
        }
        foreach (var tile in widgets)
        {
            if (tile is not null && IsAlive(tile) && !tile.isDestroyed)
            {
                tile.transform.SetParent(transform, false);
                tile.transform.localPosition = Vector3.Zero;
                tile.PutInPool();
            }
        }
        widgets = null;
    }

    /// <summary>The opening: it waits, taking no input, until the items are set.</summary>
    public sealed class WaitState : ViewState<PopupRewardSequence>
    {
        public WaitState()
            : base("Base Layer.Waiting")
        {
        }

        public override void begin()
        {
            base.begin();
            Context.Interactable = false;
        }

        public override void reason()
        {
            if (Context.rewardItems is not null)
            {
                _machine.next();
            }
        }
    }

    /// <summary>One tile at a time: a tap skips the reveal under way, the next tap shows the next item.</summary>
    public sealed class SequenceState : ViewState<PopupRewardSequence>
    {
        private int cardIndex;
        private bool done;
        private RewardItemWidget? currentWidget;

        public SequenceState()
            : base("Base Layer.Sequence")
        {
        }

        /// <summary>True once the tile on show has finished its reveal.</summary>
        public bool Done => done;

        public RewardItemWidget? CurrentWidget => currentWidget;

        public override void begin()
        {
            base.begin();
            var window = Context;
            window.Show();
            window.gameObject.SetActive(true);
            window.ClearCards();
            window.Interactable = true;
            cardIndex = 0;
            currentWidget = null;
            done = false;
            var items = window.rewardItems ?? [];
            window.widgets = new RewardItemWidget?[items.Length];
            if (items.Length > 0)
            {
                ShowNext();
            }
            else
            {
                _machine.next();
            }
        }

        public override void end()
        {
            currentWidget?.Hide();
            currentWidget = null;
        }

        public override void back()
        {
            var window = Context;
            var count = window.rewardItems?.Length ?? 0;
            if (done)
            {
                if (cardIndex < count)
                {
                    ShowNext();
                }
                else
                {
                    _machine.next();
                }
            }
            else if (currentWidget is not null)
            {
                currentWidget.Skip();
            }
            else if (cardIndex < count)
            {
                // An item without a tile is passed over.
                ShowNext();
            }
            else
            {
                _machine.next();
            }
        }

        private void ShowNext()
        {
            var window = Context;
            currentWidget?.Hide();
            window.hint?.SetActive(false);
            var item = window.rewardItems![cardIndex];
            var card = StaticData.StaticData.GetEntityComponent<GCard>(item.id);
            var tile = card is not null ? window.GetCardWidgetForRarity(card.rarity) : window.GetItemWidget();
            currentWidget = tile;
            done = false;
            window.widgets![cardIndex] = tile;
            cardIndex++;
            if (tile is null)
            {
                return;
            }
            tile.transform.SetAsLastSibling();
            tile.Reward = item;
            tile.ShowReward(() =>
            {
                done = true;
                window.hint?.SetActive(true);
            });
        }
    }

    /// <summary>All tiles at once; a tap dismisses them.</summary>
    public sealed class OverviewState : OpenedState<PopupRewardSequence>
    {
        private bool completed;

        public OverviewState()
            : base("Base Layer.Opened")
        {
        }

        public bool Completed => completed;

        public override void begin()
        {
            completed = false;
            base.begin();
            var window = Context;
            var count = 0;
            foreach (var item in window.rewardItems ?? [])
            {
                if (item.id != StaticData.StaticData.GoldId() && item.id != StaticData.StaticData.GemsId())
                {
                    count++;
                }
            }
            if (count < 2)
            {
                Complete();
                return;
            }
            window.hint?.SetActive(false);
            foreach (var tile in window.widgets ?? [])
            {
                if (tile is not null && IsAlive(tile))
                {
                    tile.transform.SetParent(window.overview ?? window.transform, false);
                    tile.transform.localScale = Vector3.One;
                    tile.Show();
                }
            }
        }

        public override void reason()
        {
            if (Input.GetMouseButtonDown(0))
            {
                back();
            }
        }

        public override void back() => Complete();

        private void Complete()
        {
            if (completed)
            {
                return;
            }
            completed = true;
            Context.ClearCards();
            Context.OnComplete?.Invoke();
        }
    }
}
