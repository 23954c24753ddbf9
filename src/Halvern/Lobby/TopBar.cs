/*
 * Shows the player's name, level and three counters, and forwards button presses and counter
 * changes to callbacks. Gold, Gems and Xp go through Update, which compares the new value with the
 * last one set and either places it, counts it down or calls Reward. Reward sends an emitter from
 * the pool towards the counter's target, or collects directly when there is none. Show and Hide
 * switch the bar, through the animator if it has one.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

using Kestrune.Pool;
using Kestrune.UI;

namespace Halvern.UI.Lobby;

/// <summary>
/// The lobby's top bar: name, level, experience bar, gold and gems, with the buttons beside them. Increases fly in
/// (or glide, without emitters), decreases count down. Passive: the lobby presenter sets values and listens.
/// </summary>
public sealed class TopBar : Behaviour
{
    public Action? onExpFull;
    public Action? onMoreGold;
    public Action? onMoreGems;
    public Action? onOptions;
    public Action? onShowProfile;
    public Action<Vector2>? onShowExp;
    public Action<uint>? onGoldChange;
    public Action<uint>? onGemsChange;
    public Action<uint>? onXpChange;

    public Canvas? canvas;
    public Button? profileBtn;
    public Button? moreGoldBtn;
    public Button? moreGemsBtn;
    public Button? expBtn;
    public Button? optionsBtn;
    public LimitedCollector? exp;
    public Text? level;
    public Text? playerName;
    public Collector? gold;
    public Collector? diamond;
    public GameObject? goldEmitter;
    public GameObject? diamondEmitter;
    public GameObject? expEmitter;
    public Transform? goldTarget;
    public Transform? diamondTarget;
    public Transform? expTarget;

    /// <summary>
    /// Held from Show until OnOpened, and used only when there is an animator.
    /// </summary>
    private Action? onOpened;
    private Animator? animator;
    /// <summary>
    /// The last values set, not the ones on display, which may still be moving; -1 means none has
    /// been set yet.
    /// </summary>
    private int lastXp = -1;
    private int lastGold = -1;
    private int lastGems = -1;
    private int lastLevel = -1;
    private Vector2 screenCenter;

    public bool visible { get; set; } = true;

    /// <summary>Times the level text played its collect animation (tests).</summary>
    public int LevelCollects { get; private set; }

    /// <summary>
    /// Zero stands for no order of its own: setting 0 or less turns the override off, and reading
    /// then gives 0.
    /// </summary>
    public int SortingOrder
    {
        get => canvas is not null && canvas.overrideSorting ? canvas.sortingOrder : 0;
        set
        {
            if (canvas is not null)
            {
                canvas.sortingOrder = value;
                canvas.overrideSorting = value > 0;
            }
        }
    }

    public string PlayerName
    {
        set
        {
            if (playerName is not null)
            {
                playerName.text = value ?? string.Empty;
            }
            // A player without a name gets no profile button.
            profileBtn?.gameObject.SetActive(!string.IsNullOrEmpty(value));
        }
    }

    public int Gold
    {
        set => Update(value, ref lastGold, gold, goldEmitter, goldTarget);
    }

    public int Gems
    {
        set => Update(value, ref lastGems, diamond, diamondEmitter, diamondTarget);
    }

    public int Xp
    {
        set => Update(value, ref lastXp, exp, expEmitter, expTarget);
    }

    public int XpMin
    {
        set => exp?.SetOffset(value);
    }

    public int XpMax
    {
        set => exp?.SetLimit(value);
    }

    public int Level
    {
        set
        {
            if (level is not null)
            {
                level.text = Engine.Text.DisplayNumbers.Grouped(value);
            }
            // The first level only fills the text; later ones also play the animation.
            if (lastLevel >= 0)
            {
                LevelCollects++;
                GetComponent<Animation>()?.Play("collect");
            }
            lastLevel = value;
        }
    }

    public void Show(Action? onFullyVisible = null)
    {
        if (visible)
        {
            // Already visible, so there is no opening to wait for and the callback runs at once.
            onFullyVisible?.Invoke();
            return;
        }
        // The object is activated before its opening animation is started.
        gameObject.SetActive(true);
        visible = true;
        if (animator is not null)
        {
            onOpened = onFullyVisible;
            animator.CrossFade("open", 0f, 0);
        }
        else
        {
            onFullyVisible?.Invoke();
        }
    }

    public void Hide()
    {
        if (!visible)
        {
            return;
        }
        visible = false;
        if (animator is not null)
        {
            animator.CrossFade("close", 0f, 0);
        }
        else
        {
            // Without a closing animation the bar goes at once.
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Completes an animated Show by running the callback it stored.
    /// </summary>
    public void OnOpened()
    {
        var callback = onOpened;
        // Cleared before the call, so the callback runs once and may itself store a new one
        // through Show.
        onOpened = null;
        callback?.Invoke();
    }

    public void RewardGold(int qty, Vector2 point) => Reward(qty, point, gold, goldEmitter, goldTarget);

    public void RewardDiamons(int qty, Vector2 point) => Reward(qty, point, diamond, diamondEmitter, diamondTarget);

    public void RewardExp(int qty, Vector2 point) => Reward(qty, point, exp, expEmitter, expTarget);

    public void CollectGold(int qty) => gold?.Collect(qty);

    public void CollectDiamonds(int qty) => diamond?.Collect(qty);

    public void CollectExp(int qty) => exp?.Collect(qty);

    public void SetEmitterTransform(Component emitter, Vector2 point)
    {
        var t = emitter.transform;
        // The bar becomes the parent first, because the position set below is in the bar's local
        // coordinates. The scale is reset since a pooled emitter may carry one from earlier use.
        t.SetParent(transform, false);
        t.localScale = Vector3.One;
        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        // If the screen point cannot be converted, the emitter keeps its current local position.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)transform, point, root?.worldCamera, out var local))
        {
            t.localPosition = new Vector3(local, 0);
        }
    }

    protected override void Awake()
    {
        canvas ??= GetComponent<Canvas>();
        animator = GetComponent<Animator>();
        // Measured once here; increases set through the properties fly from this point.
        screenCenter = new Vector2(Screen.width / 2, Screen.height / 2);
        if (exp is not null)
        {
            exp.onFull += () => onExpFull?.Invoke();
            // Negative values become 0 before the cast, since -1 would otherwise wrap to
            // 4294967295.
            exp.onChange += v => onXpChange?.Invoke((uint)Math.Max(0, v));
        }
        if (gold is not null)
        {
            gold.onChange += v => onGoldChange?.Invoke((uint)Math.Max(0, v));
        }
        if (diamond is not null)
        {
            diamond.onChange += v => onGemsChange?.Invoke((uint)Math.Max(0, v));
        }
        moreGemsBtn?.onClick.AddListener(() => onMoreGems?.Invoke());
        moreGoldBtn?.onClick.AddListener(() => onMoreGold?.Invoke());
        expBtn?.onClick.AddListener(() => onShowExp?.Invoke(Utilities.GetScreenPostion(expBtn.transform)));
        optionsBtn?.onClick.AddListener(() => onOptions?.Invoke());
        profileBtn?.onClick.AddListener(() => onShowProfile?.Invoke());
    }

    /// <summary>
    /// Moves a counter by the difference from the last value set. From 100, a value of 130 rewards
    /// 30, 80 collects -20 and 100 does nothing.
    /// </summary>
    private void Update(int value, ref int last, Collector? counter, GameObject? emitter, Transform? target)
    {
        if (last < 0)
        {
            // The first value is placed directly, so the bar does not animate up from nothing.
            counter?.SetValue(value);
            counter?.Reset();
        }
        else
        {
            var d = value - last;
            if (d > 0)
            {
                Reward(d, screenCenter, counter, emitter, target);
            }
            else if (d < 0)
            {
                counter?.Collect(d);
            }
        }
        // Stored even while an emitter is still flying, so 100, 130, 150 rewards 30 and then 20,
        // without counting the 30 twice.
        last = value;
    }

    private void Reward(int qty, Vector2 point, Collector? counter, GameObject? emitterTemplate, Transform? target)
    {
        if (counter is null)
        {
            return;
        }
        var emitter = emitterTemplate is null ? null : SimplePoolManager.GetObjectFromPool<EmitToCollector>(emitterTemplate);
        if (emitter is null || target is null)
        {
            // With no emitter or no target the whole amount goes straight to the counter.
            counter.Collect(qty);
            return;
        }
        // The emitter is placed before it starts, so that it sets out from the given point.
        SetEmitterTransform(emitter, point);
        emitter.Emit(qty, counter, target.position);
    }
}
