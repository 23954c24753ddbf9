using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Inputs;
using Engine.UI;
using Halvern.Content;
using Kestrune.Loading;
using Kestrune.Localisation;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// The announcement of a new league: its icon and name, the cards it unlocks at once, and its heroes revealed one at a
/// time by taps, then all heroes lined up together. A tap during the opening hurries it.
/// </summary>
public sealed class PopupPromotion : View
{
    /// <summary>Animation speed after a tap during the opening.</summary>
    public const float HurrySpeed = 10f;

    public LeagueCardWidget? baseCardWidget;
    public HeroUnlockWidget? heroTemplate;
    public LocalizeText? leagueName;
    public Transform? cardParent;
    public Transform? heroParent;
    public Image? leagueIcon;
    public HorizontalLayoutGroup? layout;
    public Button? closeButton;

    /// <summary>Seconds the final line-up shows without an authored animation before the window is opened.</summary>
    public float validateDuration = 0.6f;

    private readonly List<SimplePoolableObject> activeWidgets = new();
    private readonly List<ILoadingOperation> activeOperations = new();
    private readonly List<HeroUnlockWidget> heroWidgets = new();
    private SimplePool<LeagueCardWidget>? cardPool;
    private SimplePool<HeroUnlockWidget>? heroPool;
    private PopupLeagueInfo.UILeagueData? _leagueData;
    private int heroIndex = -1;

    public PopupLeagueInfo.UILeagueData? LeagueData
    {
        get => _leagueData;
        set
        {
            _leagueData = value;
            if (value is not null)
            {
                SetLeague(value);
            }
        }
    }

    /// <summary>The hero widgets revealed so far for the league shown.</summary>
    public IReadOnlyList<HeroUnlockWidget> HeroWidgets => heroWidgets;

    /// <summary>Every card tile and hero widget shown.</summary>
    public IReadOnlyList<SimplePoolableObject> ActiveWidgets => activeWidgets;

    /// <summary>The hero loads still running.</summary>
    public int PendingLoads => activeOperations.Count(o => !o.Done);

    public float AnimatorSpeed => animator?.speed ?? 1f;

    public void SetLeague(PopupLeagueInfo.UILeagueData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        heroParent?.gameObject.SetActive(data.heroes.Length > 0);
        leagueName?.SetId("item", data.leagueLocId);
        if (leagueIcon is not null)
        {
            leagueIcon.sprite = data.leagueIcon;
            if (data.leagueIcon is { } sprite && sprite.rect.width > 0 && sprite.rect.height > 0)
            {
                var rect = leagueIcon.rectTransform;
                rect.pivot = sprite.pivot;
                var scale = GraphicSettings.IsHD ? 1f : 2f;
                rect.sizeDelta = new Vector2(sprite.rect.width * scale, sprite.rect.height * scale);
            }
        }
        CleanUp();
        foreach (var card in data.cards)
        {
            AddCard(card);
        }
    }

    public void AddCard(PopupLeagueInfo.UILeagueData.UICardData card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var tile = activeWidgets.Take(cardPool);
        if (tile is null)
        {
            return;
        }
        tile.SetCard(card);
        if (cardParent is not null && tile.transform.parent != cardParent)
        {
            tile.transform.SetParent(cardParent, false);
        }
        tile.transform.SetAsLastSibling();
    }

    /// <summary>Every tile and hero widget goes back to its pool.</summary>
    public void CleanUp()
    {
        // The hero widgets only hide themselves when returned.
        activeWidgets.ReturnAll(switchOff: true);
        heroWidgets.Clear();
    }

    /// <summary>Drops every hero picture load still running.</summary>
    public void CleanOperations()
    {
        foreach (var operation in activeOperations)
        {
            operation.DisposeOperation();
        }
        activeOperations.Clear();
    }

    public void InitPool()
    {
        if (baseCardWidget is not null)
        {
            baseCardWidget.gameObject.SetActive(false);
            cardPool = new SimplePool<LeagueCardWidget>(baseCardWidget.gameObject, 0, cardParent)
            {
                OnInstantiate = tile => tile.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f),
            };
        }
        heroPool = SimplePool<HeroUnlockWidget>.OfTemplate(heroTemplate?.gameObject, heroParent);
    }

    public override void Back()
    {
        if (stateMachine?.currentState is OpeningState && allowBackButton)
        {
            RevealNext();
            return;
        }
        base.Back();
    }

    protected override void Awake()
    {
        base.Awake();
        InitPool();
        closeButton?.onClick.AddListener(Close);
        stateMachine!.addState(new ValidateState(), typeof(View.OpenedState<View>));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CleanOperations();
    }

    protected override BaseViewState GetOpeningState() => new OpeningState();

    protected override BaseViewState GetClosingState() => new ClosingState();

    private void RevealNext()
    {
        var heroes = _leagueData?.heroes ?? [];
        heroIndex++;
        if (heroIndex > 0 && heroWidgets.Count > 0)
        {
            heroWidgets[^1].Hide();
        }
        if (heroIndex >= heroes.Length)
        {
            stateMachine?.switchState(typeof(ValidateState));
            return;
        }
        heroParent?.gameObject.SetActive(true);
        var widget = activeWidgets.Take(heroPool);
        if (widget is null)
        {
            return;
        }
        widget.gameObject.SetActive(true);
        if (heroParent is not null && widget.transform.parent != heroParent)
        {
            widget.transform.SetParent(heroParent, false);
        }
        widget.transform.localScale = Vector3.One;
        widget.transform.localPosition = Vector3.Zero;
        widget.transform.SetAsLastSibling();
        heroWidgets.Add(widget);
        var hero = heroes[heroIndex];
        // Name and class show at once; the picture joins them when it arrives.
        widget.Setup(hero.assetId + "_name", hero.classLocId, hero.classSprite, null);
        try
        {
            activeOperations.Add(ContentInstancier.GetCardImage(hero.assetId, picture =>
            {
                if (picture is not null && IsAlive(widget) && widget.activated)
                {
                    widget.Setup(hero.assetId + "_name", hero.classLocId, hero.classSprite, picture);
                }
            }));
        }
        catch (InvalidOperationException e)
        {
            // No picture for this hero: the reveal goes on without it.
            Log.Warning($"promotion: the picture of hero '{hero.assetId}' could not be asked for: {e.Message}");
        }
    }

    private bool HasState(string name) => animator is not null && IsAlive(animator) && animator.HasState(0, Animator.StringToHash(name));

    /// <summary>
    /// Opening: the league comes in, a tap hurries it; once it has played, the first hero shows and each tap (or the
    /// back key) reveals the next, until the line-up.
    /// </summary>
    public sealed class OpeningState : ViewState<PopupPromotion>
    {
        public OpeningState()
            : base("Base Layer.Opening")
        {
        }

        public override void begin()
        {
            doTransition();
            _context.Show();
            _context.gameObject.SetActive(true);
            _context.Interactable = false;
            if (Context.layout is not null)
            {
                Context.layout.enabled = false;
            }
            Context.heroIndex = -1;
        }

        public override void reason()
        {
            var ctx = Context;
            var playing = ctx.HasState("Opening") && ctx.animator!.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f;
            var tapped = Input.GetMouseButtonDown(0);
            if (playing)
            {
                if (tapped && ctx.animator is not null)
                {
                    ctx.animator.speed = HurrySpeed;
                }
                return;
            }
            _context.Interactable = true;
            if (ctx.heroIndex < 0 || tapped)
            {
                ctx.RevealNext();
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }
    }

    /// <summary>The line-up: every revealed hero shows again side by side and plays its validation.</summary>
    public sealed class ValidateState : ViewState<PopupPromotion>
    {
        private float endTime;

        public ValidateState()
            : base("Base Layer.Validate")
        {
        }

        public override void begin()
        {
            var ctx = Context;
            if (ctx.layout is not null)
            {
                ctx.layout.enabled = true;
            }
            foreach (var hero in ctx.heroWidgets)
            {
                hero.Show();
                hero.Validate();
            }
            doTransition();
            endTime = Engine.Timing.Time.time + ctx.validateDuration;
        }

        public override void reason()
        {
            var ctx = Context;
            var done = ctx.HasState("Validate")
                ? ctx.animator!.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f
                : Engine.Timing.Time.time >= endTime;
            if (done)
            {
                _machine.next();
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }
    }

    /// <summary>Closing at normal speed; when it ends, the tiles, heroes and loads are cleared.</summary>
    public sealed class ClosingState : ClosingState<PopupPromotion>
    {
        public override void begin()
        {
            base.begin();
            if (Context.animator is not null)
            {
                Context.animator.speed = 1f;
            }
        }

        public override void end()
        {
            base.end();
            Context.CleanUp();
            Context.CleanOperations();
        }
    }
}
