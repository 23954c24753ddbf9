using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Inputs;
using Engine.UI;
using Halvern.Content;
using Kestrune.Audio;
using Kestrune.Loading;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.UI.Chest;

/// <summary>
/// The window in which a chest is opened: the chest jumps in from where it was tapped, opens once its content is
/// known and deals one face-down card every <see cref="cardDelay"/> seconds; the player flips them one by one or all
/// at once, and a tap on the finished table closes the window. A jingle loops while it is shown.
/// </summary>
public class PopupChestOpen : View
{
    public const string MusicPath = "audio/objects/music/chestjingle";
    public const string FlipSoundsPath = "audio/sfx/ui";

    /// <summary>The flip sound of each card rarity (heroes share the legendary one), then of gold and gems.</summary>
    public static readonly string[] RarityFlipSounds = ["flipcommon", "fliprare", "flipepic", "fliplegendary", "fliplegendary"];
    public const string GoldFlipSound = "flipgold";

    public Transform? chestParent;
    public GameObject? cardTemplate;
    public float cardDelay = 0.15f;
    public RectTransform? cardList;
    public Button? flipAllButton;
    public GameObject? hint;

    /// <summary>The music manager the jingle plays on; none, no music.</summary>
    public MusicManager? musicManager;

    /// <summary>Raised with the item's id when a card starts its flip.</summary>
    public Action<ulong>? onCardFlip;

    private Vector3 srcPos;
    private UIRewardItem[]? rewardItems;
    private bool noChest;
    private ChestWidget? activeChest;
    private ChestCardWidget[] widgets = [];
    private SimplePool<ChestCardWidget>? cardPool;
    private CanvasGroup? cardsGroup;
    private ILoadingOperation? musicLoadingOperation;
    private string? activeTrack;
    private Action? onFlipAll;
    private CancellationToken? activeToken;
    private SoundEvent?[] raritySounds = [];
    private SoundEvent? goldSound;
    private ILoadingOperation? soundsLoadingOperation;

    /// <summary>The screen point the chest jumps from.</summary>
    public Vector3 SourcePos
    {
        get => srcPos;
        set
        {
            srcPos = value;
            if (activeChest is not null)
            {
                activeChest.sourcePos = value;
            }
        }
    }

    /// <summary>The chest's content; set after <see cref="ChestAssetId"/>, which clears it.</summary>
    public UIRewardItem[]? RewardItems
    {
        get => rewardItems;
        set => rewardItems = value;
    }

    /// <summary>The chest picture's asset id; empty opens without a chest.</summary>
    public string ChestAssetId
    {
        set
        {
            rewardItems = null;
            noChest = string.IsNullOrEmpty(value);
            ReleaseChest();
            if (!noChest)
            {
                CancellationToken? token = null;
                token = ContentInstancier.InstanceChestById(value, picture => OnChestArrived(picture, token));
                activeToken = token;
            }
        }
    }

    /// <summary>Shows a chest picture the caller already holds (samples, benchmarks) in place of loading one.</summary>
    public void UseChest(ChestWidget picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        rewardItems = null;
        ReleaseChest();
        noChest = false;
        picture.gameObject.SetActive(true);
        OnChestArrived(picture, null);
    }

    /// <summary>The chest picture, or null.</summary>
    public ChestWidget? Chest => activeChest;

    /// <summary>True when the window deals without a chest picture.</summary>
    public bool NoChest => noChest;

    /// <summary>The dealt cards, in item order.</summary>
    public IReadOnlyList<ChestCardWidget> Cards => widgets;

    public Vector2 GetWidgetScreenPos(ulong cardId)
    {
        foreach (var card in widgets)
        {
            if (card is not null && card.Item?.id == cardId)
            {
                return Utilities.GetScreenPostion(card.flyTx ?? card.transform);
            }
        }
        return Vector2.Zero;
    }

    public GameObject? GetFirstCard() => widgets.Length > 0 ? widgets[0]?.gameObject : null;

    public void ShowCards() => SetCardsAlpha(1f);

    public void HideCards() => SetCardsAlpha(0f);

    public void OpenChest() => stateMachine?.switchState(typeof(OpenChestState));

    protected override BaseViewState GetOpeningState() => new Opening();

    protected override BaseViewState GetOpenedState() => new OpenChestState();

    protected override void Awake()
    {
        base.Awake();
        cardsGroup = cardList?.GetComponent<CanvasGroup>();
        if (cardTemplate is not null)
        {
            cardTemplate.SetActive(false);
            cardPool = new SimplePool<ChestCardWidget>(cardTemplate, 6, cardList);
        }
        flipAllButton?.onClick.AddListener(() => onFlipAll?.Invoke());
        LoadFlipSounds();
        stateMachine!.addState(new FlipState(), typeof(CompleteState));
        stateMachine.addState(new FlipAllState(), typeof(CompleteState));
        stateMachine.addState(new CompleteState());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        activeToken?.Cancel();
        activeToken = null;
        soundsLoadingOperation?.DisposeOperation();
        soundsLoadingOperation = null;
        StopMusic();
        ReturnCards();
        ReleaseChest();
    }

    private void OnChestArrived(SimplePoolableObject? picture, CancellationToken? token)
    {
        if (token is not null && ReferenceEquals(activeToken, token))
        {
            activeToken = null;
        }
        token?.Dispose();
        if (!IsAlive(this))
        {
            picture?.PutInPool();
            return;
        }
        activeChest = picture as ChestWidget;
        if (activeChest is null)
        {
            // A chest that cannot be shown still deals its content.
            picture?.PutInPool();
            noChest = true;
            return;
        }
        var t = activeChest.transform;
        t.SetParent(chestParent ?? transform, false);
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        activeChest.SetRenderingDepth(SortingOrder - 1);
        activeChest.sourcePos = srcPos;
    }

    private void ReleaseChest()
    {
        activeToken?.Cancel();
        activeToken = null;
        if (activeChest is not null)
        {
            if (IsAlive(activeChest))
            {
                activeChest.PutInPool();
            }
            activeChest = null;
        }
    }

    private void ReturnCards()
    {
        foreach (var card in widgets)
        {
            if (card is not null && IsAlive(card))
            {
                card.PutInPool();
            }
        }
        widgets = [];
    }

    /// <summary>
    /// Up to eight cards stand in rows of four at full size; a bigger chest (a season vault) takes rows of five, made
    /// smaller until all rows fit the table, so none covers the flip-all button.
    /// </summary>
    private void FitTable(int count)
    {
        if (cardList is null || cardList.GetComponent<GridLayoutGroup>() is not { } grid)
        {
            return;
        }
        var columns = count <= 8 ? 4 : 5;
        grid.constraintCount = columns;
        var rows = Math.Max(1, (count + columns - 1) / columns);
        var area = cardList.rect;
        var width = (columns * grid.cellSize.X) + ((columns - 1) * grid.spacing.X);
        var height = (rows * grid.cellSize.Y) + ((rows - 1) * grid.spacing.Y);
        var scale = area.width <= 0f || area.height <= 0f ? 1f : Math.Min(1f, Math.Min(area.width / width, area.height / height));
        cardList.localScale = new Vector3(scale, scale, 1f);
    }

    private void SetCardsAlpha(float alpha)
    {
        if (cardsGroup is not null)
        {
            cardsGroup.alpha = alpha;
        }
    }

    // Without a content source (a window shown alone) the cards turn silently.
    private void LoadFlipSounds()
    {
        if (ContentInstancier.loader is null)
        {
            return;
        }
        soundsLoadingOperation = ContentInstancier.GetSoundEvents(FlipSoundsPath, events =>
        {
            soundsLoadingOperation = null;
            if (events is null || !IsAlive(this))
            {
                return;
            }
            raritySounds = [.. RarityFlipSounds.Select(name => events.GetValueOrDefault(name))];
            goldSound = events.GetValueOrDefault(GoldFlipSound);
        });
    }

    private void StartMusic()
    {
        StopMusic();
        if (musicManager is null)
        {
            return;
        }
        musicLoadingOperation = ContentInstancier.GetObject<MusicObject>(MusicPath, music =>
        {
            musicLoadingOperation = null;
            if (music is null || musicManager is null || !IsAlive(this))
            {
                return;
            }
            musicManager.PlayMusicLoop(music, true);
            musicManager.ApplySnapshot("ChestOpen", 0.5f);
            activeTrack = music.track;
        });
    }

    private void StopMusic()
    {
        musicLoadingOperation?.DisposeOperation();
        musicLoadingOperation = null;
        if (musicManager is not null && IsAlive(musicManager))
        {
            musicManager.ApplySnapshot("Default", 0.5f);
            if (activeTrack is not null)
            {
                musicManager.StopTrack(activeTrack);
            }
        }
        activeTrack = null;
    }

    private bool AllFlipped()
    {
        foreach (var card in widgets)
        {
            if (card is not null && (!card.Flipped || card.Flipping))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The chest jumps in; the lid waits for both the landing and the content.</summary>
    public sealed class Opening : OpeningState<PopupChestOpen>
    {
        private bool chestReady;
        private bool chestJumped;

        public override void begin()
        {
            base.begin();
            var window = Context;
            window.ReturnCards();
            window.hint?.SetActive(false);
            chestReady = false;
            chestJumped = false;
            window.StartMusic();
            if (window.noChest)
            {
                // Nothing to jump: the content is dealt as soon as it is known.
                chestReady = true;
                chestJumped = true;
            }
        }

        public override void reason()
        {
            var window = Context;
            if (window.noChest && window.rewardItems is not null)
            {
                _machine.switchState(typeof(OpenChestState));
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
            var window = Context;
            if (!chestJumped && window.activeChest is not null)
            {
                window.activeChest.SetRenderingDepth(window.SortingOrder - 1);
                window.activeChest.sourcePos = window.srcPos;
                window.activeChest.Jump(() => chestReady = true);
                chestJumped = true;
            }
            if (chestReady && window.rewardItems is not null)
            {
                _machine.switchState(typeof(OpenChestState));
            }
        }
    }

    /// <summary>The lid opens and the cards leave the chest one by one.</summary>
    public sealed class OpenChestState : ViewState<PopupChestOpen>
    {
        private float timer;
        private int cardIndex;
        private bool chestOpened;
        private Vector2 cardSource;

        public override void begin()
        {
            var window = Context;
            window.Interactable = false;
            timer = 0f;
            cardIndex = 0;
            chestOpened = false;
            window.ShowHint("chest_flip_hint");
            window.flipAllButton?.gameObject.SetActive(true);
            var items = window.rewardItems ?? [];
            window.ReturnCards();
            window.widgets = new ChestCardWidget[items.Length];
            window.FitTable(items.Length);
            cardSource = window.chestParent is not null ? Utilities.GetScreenPostion(window.chestParent) : Vector2.Zero;
            if (items.Length == 0)
            {
                // An empty chest has nothing to deal or flip.
                _machine.switchState(typeof(CompleteState));
                return;
            }
            if (window.activeChest is not null && !window.noChest)
            {
                window.activeChest.Open(() => chestOpened = true);
            }
            else
            {
                chestOpened = true;
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
            if (!chestOpened)
            {
                return;
            }
            var window = Context;
            var items = window.rewardItems ?? [];
            timer += deltaTime;
            while (cardIndex < items.Length && timer / window.cardDelay > cardIndex)
            {
                var card = window.cardPool?.Pop();
                if (card is not null)
                {
                    card.transform.SetAsLastSibling();
                    card.cardRaritySound = window.raritySounds;
                    card.goldSound = window.goldSound;
                    card.SetReward(items[cardIndex]);
                    card.SetSource(cardSource);
                    card.Fly();
                    var id = items[cardIndex].id;
                    card.onFlip = () => window.onCardFlip?.Invoke(id);
                }
                window.widgets[cardIndex] = card!;
                cardIndex++;
            }
            if (cardIndex >= items.Length)
            {
                _machine.switchState(typeof(FlipState));
            }
        }
    }

    private void ShowHint(string id)
    {
        if (hint is null)
        {
            return;
        }
        hint.GetComponent<Kestrune.Localisation.LocalizeText>()?.SetId("gui", id);
        hint.SetActive(true);
    }

    /// <summary>The player flips the cards; flip-all or back flips the rest.</summary>
    public sealed class FlipState : ViewState<PopupChestOpen>
    {
        public override void begin()
        {
            Context.Interactable = true;
            Context.onFlipAll = () => _machine.switchState(typeof(FlipAllState));
        }

        public override void end() => Context.onFlipAll = null;

        public override void reason()
        {
            if (Context.AllFlipped())
            {
                _machine.switchState(typeof(CompleteState));
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }

        public override void back() => _machine.switchState(typeof(FlipAllState));
    }

    /// <summary>The cards not yet flipped turn one every 0.15 s.</summary>
    public sealed class FlipAllState : ViewState<PopupChestOpen>
    {
        public const float FlipInterval = 0.15f;

        private readonly List<ChestCardWidget> toFlip = new(8);
        private float timer;
        private int cardIndex;

        public override void begin()
        {
            var window = Context;
            window.Interactable = false;
            window.hint?.SetActive(false);
            timer = 0f;
            cardIndex = 0;
            toFlip.Clear();
            foreach (var card in window.widgets)
            {
                if (card is not null && !card.Flipped)
                {
                    toFlip.Add(card);
                }
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
            timer += deltaTime;
            if (cardIndex < toFlip.Count && timer / FlipInterval > cardIndex)
            {
                toFlip[cardIndex].Flip();
                cardIndex++;
                return;
            }
            if (cardIndex >= toFlip.Count && Context.AllFlipped())
            {
                _machine.switchState(typeof(CompleteState));
            }
        }

        public override void back()
        {
        }
    }

    /// <summary>The finished table: a tap anywhere or the back key closes the window.</summary>
    public sealed class CompleteState : OpenedState<PopupChestOpen>
    {
        public CompleteState()
            : base("Base Layer.Complete")
        {
        }

        public override void begin()
        {
            base.begin();
            // Every card is turned: nothing is left to flip, and the table says how to leave it.
            Context.flipAllButton?.gameObject.SetActive(false);
            Context.ShowHint("tap_to_continue");
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
            if (Input.GetMouseButtonDown(0))
            {
                Context.Close();
            }
        }
    }
}
