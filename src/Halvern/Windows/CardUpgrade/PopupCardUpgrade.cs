using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Inputs;
using Engine.UI;
using Halvern.Economy;
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Kestrune.Localisation;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// The celebration of a card upgrade: it shows the card, waits until the upgrade is confirmed, plays the upgrade,
/// drains the counter of the cards the upgrade consumed and lists the stats that grow with the new level, one row
/// every half second. A tap hurries every step; once all is shown a tap closes it.
/// </summary>
public sealed class PopupCardUpgrade : View
{
    /// <summary>Seconds the drain of the consumed cards lasts at speed 1.</summary>
    public const float CollectDuration = 1.3f;

    /// <summary>Animation-time seconds between two stat rows.</summary>
    public const float RowInterval = 0.5f;

    /// <summary>Animation speed after a tap.</summary>
    public const float HurrySpeed = 10f;

    public Text? cardQuantity;
    public Image? cardFiller;
    public LocalizeText? cardName;
    public Transform? statList;
    public Image? cardPicture;
    public GameObject? statTemplate;
    public Text? level;

    /// <summary>The drain's shape over 0..1 (share of the consumed cards still shown, by share of the drain's time).</summary>
    public AnimationCurve collecting = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>The counter's animation controller, pulsed once per changed number.</summary>
    public Animator? collector;

    /// <summary>
    /// When the upgrade sequence calls <see cref="Collect"/> and <see cref="AddStats"/>, in animation seconds after its
    /// start, for a window without an authored upgrade animation.
    /// </summary>
    public float collectAt = 0.6f;

    public float addStatsAt = 0.6f + CollectDuration;

    private readonly List<CardStatValueWidget> statWidgets = new();
    private SimplePool<CardStatValueWidget>? pool;
    private MetaCardsData.Card? cardData;
    private RarityMode rarity;
    private int cardLevel;
    private int amountToCollect;
    private float speed = 1f;

    public MetaCardsData.Card? CardData
    {
        get => cardData;
        set
        {
            cardData = value;
            if (value is not null)
            {
                SetCard(value);
            }
        }
    }

    public CardStat[]? UpdatedStats { get; set; }

    public bool CardUpdated { get; set; }

    /// <summary>The animation speed of the sequence: 1, or <see cref="HurrySpeed"/> once hurried.</summary>
    public float Speed
    {
        get => speed;
        private set
        {
            speed = value;
            if (animator is not null)
            {
                animator.speed = value;
            }
        }
    }

    /// <summary>The stat rows shown, in order.</summary>
    public IReadOnlyList<CardStatValueWidget> StatWidgets => statWidgets;

    public int AmountToCollect => amountToCollect;

    public void SetCard(MetaCardsData.Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (cardPicture is not null)
        {
            cardPicture.sprite = CardRenderer.GetCard(card.staticId);
        }
        cardName?.SetId("item", card.assetId + "_name");
        amountToCollect = (int)card.upgradeCardAmount;
        rarity = card.rarity;
        cardLevel = card.level;
        if (cardFiller is not null)
        {
            cardFiller.fillAmount = 1f;
        }
        SetQuantity(amountToCollect);
        if (level is not null)
        {
            level.text = WindowParts.Gui("card_level").Format(Engine.Text.DisplayNumbers.Grouped(card.level + 2));
        }
    }

    /// <summary>The upgrade animation's call: the drain of the consumed cards begins.</summary>
    public void Collect() => stateMachine?.switchState(typeof(CollectState));

    /// <summary>The upgrade animation's call: the stat rows begin.</summary>
    public void AddStats() => stateMachine?.switchState(typeof(AddStatsState));

    /// <summary>Adds a row for <paramref name="stat"/> at the end of the list.</summary>
    public CardStatValueWidget? AddStat(CardStat stat, RarityMode rarityValue, int currentLevel, int nextLevel)
    {
        var row = pool?.Pop();
        if (row is null)
        {
            return null;
        }
        row.SetStat(stat, (int)rarityValue, currentLevel, nextLevel);
        if (statList is not null)
        {
            row.transform.SetParent(statList, false);
        }
        row.transform.SetAsLastSibling();
        row.transform.localScale = Vector3.One;
        row.transform.localPosition = Vector3.Zero;
        statWidgets.Add(row);
        return row;
    }

    /// <summary>Returns every row to the pool.</summary>
    public void Clear()
    {
        for (int i = statWidgets.Count - 1; i >= 0; i--)
        {
            if (IsAlive(statWidgets[i]))
            {
                statWidgets[i].Deactivate();
            }
        }
        statWidgets.Clear();
    }

    public override void Back()
    {
        if (Interactable && allowBackButton && stateMachine?.currentState is ITapReaction reaction)
        {
            reaction.OnTap();
        }
        else
        {
            base.Back();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (statTemplate is not null)
        {
            statTemplate.SetActive(false);
            pool = new SimplePool<CardStatValueWidget>(statTemplate, 4, statList);
        }
        stateMachine!.addState(new UpgradeState());
        stateMachine.addState(new CollectState());
        stateMachine.addState(new AddStatsState(), typeof(WaitClose));
        stateMachine.addState(new WaitClose());
    }

    protected override BaseViewState GetOpeningState() => new OpeningState();

    protected override BaseViewState GetOpenedState() => new WaitState();

    private void SetQuantity(int quantity)
    {
        if (cardQuantity is not null)
        {
            cardQuantity.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", quantity, amountToCollect);
        }
    }

    private static bool Tapped() => Input.GetMouseButtonDown(0);

    /// <summary>A state's answer to a tap (and to the back key).</summary>
    private interface ITapReaction
    {
        void OnTap();
    }

    /// <summary>Opening: the card comes in at normal speed; a tap hurries it only once the upgrade is confirmed.</summary>
    public sealed class OpeningState : OpeningState<PopupCardUpgrade>, ITapReaction
    {
        public override void begin()
        {
            base.begin();
            if (!ReferenceEquals(_machine.currentState, this))
            {
                return;
            }
            Context.Speed = 1f;
            Context.Clear();
            _context.Interactable = true;
        }

        public override void reason()
        {
            if (Tapped())
            {
                OnTap();
            }
            base.reason();
        }

        public void OnTap()
        {
            if (Context.CardUpdated)
            {
                Context.Speed = HurrySpeed;
            }
        }
    }

    /// <summary>Opened: waits for the confirmation of the upgrade, then plays it.</summary>
    public sealed class WaitState : OpenedState<PopupCardUpgrade>, ITapReaction
    {
        public WaitState()
            : base("Base Layer.Wait")
        {
        }

        public override void begin()
        {
            base.begin();
            Context.Speed = 1f;
            Context.Clear();
        }

        public override void reason()
        {
            if (Tapped())
            {
                OnTap();
            }
            if (Context.CardUpdated)
            {
                _machine.switchState(typeof(UpgradeState));
            }
        }

        public void OnTap()
        {
            if (Context.CardUpdated)
            {
                Context.Speed = HurrySpeed;
            }
        }

        public override void back() => OnTap();
    }

    /// <summary>The upgrade animation; without an authored one, its timeline calls the drain and the rows.</summary>
    public sealed class UpgradeState : ViewState<PopupCardUpgrade>, ITapReaction
    {
        private float timer;

        public UpgradeState()
            : base("Base Layer.Upgrade")
        {
        }

        public override void begin()
        {
            doTransition();
            _context.Interactable = true;
            timer = 0f;
        }

        public override void reason()
        {
            if (Tapped())
            {
                OnTap();
            }
            if (HasAuthoredAnimation(_machine.animator, motrelStateHash))
            {
                return;
            }
            timer += Context.Speed * Engine.Timing.Time.deltaTime;
            if (timer >= Context.collectAt)
            {
                Context.Collect();
            }
        }

        public void OnTap() => Context.Speed = HurrySpeed;
    }

    /// <summary>The drain of the consumed cards along the collecting curve, one counter pulse per changed number.</summary>
    public sealed class CollectState : ViewState<PopupCardUpgrade>, ITapReaction
    {
        private static readonly int CollectTrigger = Animator.StringToHash("collect");
        private float timer;
        private int lastQuantity;

        public override void begin()
        {
            _context.Interactable = true;
            timer = 0f;
            lastQuantity = -1;
        }

        public override void reason()
        {
            if (Tapped())
            {
                OnTap();
            }
            var ctx = Context;
            timer += ctx.Speed * Engine.Timing.Time.deltaTime;
            var a = ctx.collecting.Evaluate(Math.Min(timer, CollectDuration) / CollectDuration);
            var q = (int)Math.Round(a * ctx.amountToCollect, MidpointRounding.ToEven);
            if (q != lastQuantity)
            {
                ctx.SetQuantity(q);
                if (ctx.cardFiller is not null)
                {
                    ctx.cardFiller.fillAmount = a;
                }
                if (ctx.collector is not null && IsAlive(ctx.collector))
                {
                    ctx.collector.SetTrigger(CollectTrigger);
                }
                lastQuantity = q;
            }
            if (!HasAuthoredAnimation(_machine.animator, Animator.StringToHash("Upgrade")) && timer >= ctx.addStatsAt - ctx.collectAt)
            {
                ctx.AddStats();
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }

        public override void end()
        {
            if (Context.cardFiller is not null)
            {
                Context.cardFiller.fillAmount = 0f;
            }
            Context.SetQuantity(0);
        }

        public void OnTap()
        {
            Context.Speed = HurrySpeed;
            timer = CollectDuration;
        }
    }

    /// <summary>The growing stats, one row every half second of animation time; the first tap shows the rest at once.</summary>
    public sealed class AddStatsState : ViewState<PopupCardUpgrade>, ITapReaction
    {
        private float timer;
        private float nextStep;
        private int index;
        private bool skipping;

        public override void begin()
        {
            _context.Interactable = true;
            timer = 0f;
            nextStep = 0f;
            index = 0;
            skipping = false;
        }

        public override void reason()
        {
            if (Tapped())
            {
                OnTap();
            }
            timer += Context.Speed * Engine.Timing.Time.deltaTime;
            while (nextStep < timer && ReferenceEquals(_machine.currentState, this))
            {
                AddNext();
                nextStep += RowInterval;
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }

        public void OnTap()
        {
            if (skipping)
            {
                return;
            }
            skipping = true;
            timer = ((Context.UpdatedStats?.Length ?? 0) * RowInterval) + 1f;
        }

        private void AddNext()
        {
            var stats = Context.UpdatedStats;
            while (true)
            {
                if (stats is null || index >= stats.Length)
                {
                    _machine.next();
                    return;
                }
                var stat = stats[index++];
                if (stat is null || !stat.isValid || (!(stat.baseMulti > 0) && stat.absolute == 0))
                {
                    continue;
                }
                Context.AddStat(stat, Context.rarity, Context.cardLevel, Context.cardLevel + 1)?.Animate(skipping ? HurrySpeed : 1f);
                return;
            }
        }
    }

    /// <summary>Everything is shown: the next tap closes the window.</summary>
    public sealed class WaitClose : ViewState<PopupCardUpgrade>, ITapReaction
    {
        public override void begin() => Context.Speed = 1f;

        public override void reason()
        {
            if (Tapped())
            {
                OnTap();
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }

        public void OnTap() => _context.Close();
    }

    private static bool HasAuthoredAnimation(Animator? animator, int stateHash) =>
        animator is not null && IsAlive(animator) && animator.HasState(0, stateHash);
}
