using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.Event;
using Kestrune.Pool;
using Kestrune.UI;
using Nexor.Stavex;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// One card tile of the deck page: the card picture in its state, the copies towards the next upgrade, the offer price,
/// and a wobble while the deck is being edited. The record is shared with the deck page presenter.
/// </summary>
public sealed class CardWidget : SimplePoolableUIObject, IStateMachine, IVisualEventEmitter
{
    public const string DropEventName = "CardWidget.onDrop";

    private static readonly string[] stateNames = [nameof(CardView.CardState.Possesed), nameof(CardView.CardState.New), nameof(CardView.CardState.Unlocked), nameof(CardView.CardState.Locked)];
    private static readonly string[] eventNames = [DropEventName];

    /// <summary>The animation hash of each state's name, by state value.</summary>
    public static readonly int[] statesHash = stateNames.Select(StateNameHash.Of).ToArray();

    private static readonly Quaternion min = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -3f * MathF.PI / 180f);
    private static readonly Quaternion max = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 3f * MathF.PI / 180f);

    public CardView? cardview;
    public LimitedCollector? exp;
    public Text? price;
    public GameObject? priceGroup;
    public RectTransform? content;
    public Button? button;

    /// <summary>Told when the tile is clicked; the grid that holds the tile sets it.</summary>
    public Action<CardWidget>? onSelected;

    private readonly List<IStateBehaviour> behaviours = new();
    private MetaCardsData.Card? card;
    private VisualEvent? dropEvent;
    private CardView.CardState currentState = CardView.CardState.Possesed;
    private bool isEditing;

    public MetaCardsData.Card? Card
    {
        get => card;
        set
        {
            card = value;
            RefreshCard();
        }
    }

    public ulong CardId => card?.staticId ?? ulong.MaxValue;

    public bool Posseded => card is not null && card.slot != uint.MaxValue;

    public bool Unlocked => card is not null && !card.locked;

    public uint EnergyCost => card?.cmdPoints ?? 0;

    public int Level => card?.level ?? 0;

    public bool New => card?.isNew == true;

    public CardType Type => card?.type ?? default;

    public RarityMode Rarity => card?.rarity ?? default;

    public bool IsEditing => isEditing;

    public CardView.CardState State
    {
        get => currentState;
        set
        {
            if (value == currentState)
            {
                return;
            }
            for (int i = 0; i < behaviours.Count; i++)
            {
                behaviours[i].OnExitState(statesHash[(int)currentState]);
            }
            currentState = value;
            for (int i = 0; i < behaviours.Count; i++)
            {
                behaviours[i].OnEnterState(statesHash[(int)currentState]);
            }
        }
    }

    /// <summary>The state a record shows in: new or owned, else locked or unlocked.</summary>
    public static CardView.CardState StateOf(MetaCardsData.Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.slot != uint.MaxValue)
        {
            return card.isNew ? CardView.CardState.New : CardView.CardState.Possesed;
        }
        return card.locked ? CardView.CardState.Locked : CardView.CardState.Unlocked;
    }

    public void RefreshCard()
    {
        if (card is null)
        {
            return;
        }
        State = StateOf(card);
        UpdateExp();
        if (card.price is { } shopPrice)
        {
            priceGroup?.SetActive(State == CardView.CardState.Unlocked);
            if (price is not null && State == CardView.CardState.Unlocked)
            {
                price.text = UIConfiguration.FormatCost(shopPrice);
            }
        }
        else
        {
            priceGroup?.SetActive(false);
        }
        cardview?.DisplayPlayerCard(card, State);
    }

    public void UpdateExp()
    {
        if (exp is null || card is null)
        {
            return;
        }
        var shown = Posseded && card.rarity != RarityMode.Legendary;
        exp.gameObject.SetActive(shown);
        exp.SetLimit(card.upgradeCardAmount == 0 ? LimitedCollector.Unlimited : (int)Math.Min(card.upgradeCardAmount, int.MaxValue));
        exp.SetValue(card.amount);
        exp.Reset();
    }

    public void Select() => onSelected?.Invoke(this);

    /// <summary>Adds copies to the progress counter with its animation.</summary>
    public void Collect(int quantity) => exp?.Collect(quantity);

    /// <summary>Emits the drop visual event: the tile's animation shows it falling in.</summary>
    public void Drop() => (dropEvent ??= new VisualEvent(gameObject, DropEventName)).Execute();

    public void StartEditing() => isEditing = true;

    public void StopEditing()
    {
        isEditing = false;
        if (cardview is not null)
        {
            cardview.transform.localRotation = Quaternion.Identity;
        }
    }

    // Only the face wobbles: the copies bar and the price belong to the tile, and turned with it they ran slanted
    // past its edges.
    public override void LateUpdate()
    {
        base.LateUpdate();
        if (isEditing && cardview is not null)
        {
            var t = (MathF.Cos(Engine.Timing.Time.time * MathF.PI * 4f) + 1f) / 2f;
            cardview.transform.localRotation = Quaternion.Lerp(min, max, t);
        }
    }

    public void RegisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        behaviour.OnEnterState(statesHash[(int)currentState]);
    }

    public void UnregisterBehaviour(IStateBehaviour behaviour)
    {
        if (behaviours.Remove(behaviour))
        {
            behaviour.OnExitState(statesHash[(int)currentState]);
        }
    }

    public string[] GetSupportedStates() => stateNames;

    public string[] GetEventNames() => eventNames;

    protected override void OnEnable()
    {
        base.OnEnable();
        StopEditing();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        exp?.Reset();
    }
}
