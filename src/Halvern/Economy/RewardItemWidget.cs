using Engine.Animation;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Pool;
using Nexor.Stavex;

namespace Halvern.UI.Chest;

/// <summary>
/// The pooled tile of one granted item in a reveal: its picture and amount. <see cref="ShowReward"/> plays the
/// "rewarding" state for as long as its behaviours ask, then the tile settles in "rewarded"; a skip gets there at once.
/// </summary>
public class RewardItemWidget : SimplePoolableObject, IStateMachine
{
    public const string RewardingName = "RewardItemWidget.rewarding";
    public const string RewardedName = "RewardItemWidget.rewarded";

    public static readonly int rewardingState = NameHash.Of(RewardingName);
    public static readonly int rewardedState = NameHash.Of(RewardedName);

    public Image? picture;
    public Text? amountText;

    /// <summary>The item's name, when the tile shows one.</summary>
    public Text? itemName;

    /// <summary>False keeps the picture's size as laid out instead of the sprite's own.</summary>
    public bool nativeSize = true;

    private readonly List<IStateBehaviour> behaviours = new(2);
    private Action? onRewarded;
    private int currentState;
    private float skipAt = float.PositiveInfinity;
    private CanvasGroup? canvasGroup;

    /// <summary>The item shown last; setting one shows it.</summary>
    public UIRewardItem? Reward
    {
        get => Item;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetReward(value);
        }
    }

    public UIRewardItem? Item { get; private set; }

    /// <summary>The state hash the tile is in; 0 before its first reveal.</summary>
    public int CurrentState => currentState;

    public bool IsRewarding => currentState == rewardingState;

    public bool IsRewarded => currentState == rewardedState;

    public CanvasGroup? Group => canvasGroup;

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    public virtual void SetReward(UIRewardItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Item = item;
        if (amountText is not null)
        {
            amountText.text = UIConfiguration.FormatQuantity(item.amount);
        }
        if (itemName is not null)
        {
            var asset = StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GItem>(item.id)?.assetId;
            itemName.text = string.IsNullOrEmpty(asset) ? string.Empty : Kestrune.Localisation.Localisation.GetLocaleText("item", asset + "_name", "text");
        }
        if (picture is not null)
        {
            picture.sprite = item.sprite ?? ResourceSpriteSheet.ItemPicture(item.id);
            picture.enabled = picture.sprite is not null;
            if (nativeSize && picture.sprite is not null)
            {
                picture.SetNativeSize();
            }
        }
    }

    /// <summary>Starts the reveal; <paramref name="callback"/> runs once the tile is rewarded.</summary>
    public void ShowReward(Action? callback)
    {
        if (currentState == rewardingState)
        {
            return;
        }
        Show();
        onRewarded = callback;
        currentState = rewardingState;
        float duration = 0f;
        for (int i = 0; i < behaviours.Count; i++)
        {
            duration = Math.Max(duration, behaviours[i].GetDuration(rewardingState));
            behaviours[i].OnEnterState(rewardingState);
        }
        skipAt = Engine.Timing.Time.time + duration;
    }

    /// <summary>Ends the reveal at once; a later scheduled end finds the tile rewarded and does nothing.</summary>
    public void Skip()
    {
        if (currentState == rewardedState)
        {
            return;
        }
        currentState = rewardedState;
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].OnEnterState(rewardedState);
        }
        OnRewarded();
    }

    public virtual void OnRewarded() => onRewarded?.Invoke();

    public virtual void RegisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        behaviour.OnEnterState(currentState);
    }

    public virtual void UnregisterBehaviour(IStateBehaviour behaviour)
    {
        if (behaviours.Remove(behaviour))
        {
            behaviour.OnExitState(currentState);
        }
    }

    public virtual string[] GetSupportedStates() => [RewardingName, RewardedName];

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (Engine.Timing.Time.time >= skipAt)
        {
            skipAt = float.PositiveInfinity;
            Skip();
        }
    }

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
    }

    /// <summary>A clone's behaviours register with it themselves when they wake.</summary>
    protected override void OnCloned(Engine.Core.Component source)
    {
        base.OnCloned(source);
        behaviours.Clear();
        onRewarded = null;
        currentState = 0;
        skipAt = float.PositiveInfinity;
    }

    /// <summary>A tile put away mid-reveal comes back settled, so it can be revealed again.</summary>
    protected override void OnDeactivate()
    {
        skipAt = float.PositiveInfinity;
        onRewarded = null;
        if (currentState == rewardingState)
        {
            currentState = rewardedState;
        }
        base.OnDeactivate();
    }
}
