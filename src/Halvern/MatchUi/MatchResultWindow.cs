using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Match;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Match;

/// <summary>
/// The result: victory, draw or defeat, both sides' tower scores and stars, the medals, the gold and the reward
/// chest, and a Continue button that closes it.
/// </summary>
public sealed class MatchResultWindow : View
{
    public enum EMatchResult
    {
        fullwin = 0,
        win = 1,
        lose = 2,
        draw = 3,
    }

    public static readonly Color StarOn = new(1f, 0.82f, 0.2f, 1f);
    public static readonly Color StarOff = new(0.3f, 0.3f, 0.35f, 1f);

    /// <summary>The result's music tracks: one sting by outcome, then the loop that follows it.</summary>
    public const string ResultWinMusic = "ResultWin";
    public const string ResultDrawMusic = "ResultDraw";
    public const string ResultLoseMusic = "ResultLose";
    public const string ResultLoopMusic = "ResultLoop";

    /// <summary>The scene's music manager, found when the music first plays.</summary>
    public Kestrune.Audio.MusicManager? musicManager;

    private Kestrune.Loading.ILoadingOperation? stingLoad;
    private Kestrune.Loading.ILoadingOperation? loopLoad;
    private bool loopQueued = true;

    /// <summary>Seconds between the steps of the result's sequence, and between two stars.</summary>
    public const float StepDelay = 0.35f;
    public const float StarDelay = 0.2f;

    public Text? resultTitle;
    public MatchResultPlayerWidget? playerWidget;
    public MatchResultPlayerWidget? opponent;
    public Image?[] stars = new Image?[3];

    /// <summary>The pictures of a star won and not won; without them a star shows by its tint.</summary>
    public Sprite? starLit;
    public Sprite? starDim;
    public Collector? elo;
    public Text? medalsBonusValue;
    public GameObject? medalsBonus;

    /// <summary>The template of the burst that flies the medal bonus into <see cref="elo"/>.</summary>
    public GameObject? medalsEmitter;
    public Collector? goldReward;
    public Transform? chestRewardSlot;
    public GameObject? chestfullHint;
    public Button? continueButton;

    private Chest.ChestWidget? _chestWidget;
    private EMatchResult _result = EMatchResult.lose;
    private bool rewardsCollected;

    /// <summary>The stars lit so far by the running sequence.</summary>
    public int StarsCollected { get; private set; }

    /// <summary>The burst of the medal bonus, while it flies.</summary>
    public EmitToCollector? BonusEmitter { get; private set; }

    /// <summary>The whole sequence has run.</summary>
    public bool SequenceDone { get; private set; }

    public event Action? onContinue;

    public bool SlotFull
    {
        get => chestfullHint is not null && chestfullHint.activeSelf;
        set => chestfullHint?.SetActive(value);
    }

    public Chest.ChestWidget? ChestReward
    {
        get => _chestWidget;
        set
        {
            if (_chestWidget is not null && _chestWidget != value && EngineObject.IsAlive(_chestWidget))
            {
                _chestWidget.PutInPool();
            }
            _chestWidget = value;
            if (value is not null && chestRewardSlot is not null)
            {
                value.transform.SetParent(chestRewardSlot, false);
                value.transform.localPosition = System.Numerics.Vector3.Zero;
                value.transform.localScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
                FitChest(value);
                value.SetRenderingDepth(SortingOrder + 1);
                // Hidden until the rewards are collected; one that arrives later drops at once.
                value.gameObject.SetActive(rewardsCollected);
                if (rewardsCollected)
                {
                    DropChest(value);
                }
            }
        }
    }

    public int MedalsBonus { get; set; }

    public int GoldReward { get; set; }

    public int PlayerScore { get; set; }

    public int OpponantScore { get; set; }

    public int Medals { get; set; }

    public EMatchResult Result
    {
        get => _result;
        set
        {
            _result = value;
            if (resultTitle is not null)
            {
                resultTitle.text = Kestrune.Localisation.Localisation.GetLocaleText("gui", value switch
                {
                    EMatchResult.fullwin => "match_result_fullwin",
                    EMatchResult.win => "match_result_win",
                    EMatchResult.draw => "match_result_draw",
                    _ => "match_result_lose",
                }, "text");
            }
        }
    }

    public MatchResultData.Player? HumanPlayer
    {
        set => SetPlayer(playerWidget, value);
    }

    public MatchResultData.Player? OpponantPlayer
    {
        set => SetPlayer(opponent, value);
    }

    private static void SetPlayer(MatchResultPlayerWidget? widget, MatchResultData.Player? player)
    {
        if (widget is not null && player is not null)
        {
            widget.SetMatchResultPlayer(player);
            widget.ResetScore();
        }
    }

    public override string GetScreenName() => "MatchResult";

    protected override void Awake()
    {
        base.Awake();
        continueButton?.onClick.AddListener(() => onContinue?.Invoke());
    }

    public override void Open(Action? onViewFinished = null)
    {
        medalsBonus?.SetActive(false);
        foreach (var counter in new[] { elo, goldReward })
        {
            if (counter is not null)
            {
                counter.SetValue(0f);
                counter.Reset();
            }
        }
        StarsCollected = 0;
        SequenceDone = false;
        rewardsCollected = false;
        _chestWidget?.gameObject.SetActive(false);
        base.Open(onViewFinished);
        StartCoroutine(Sequence());
    }

    // The result's own animation: each step once per showing, in this order.
    private System.Collections.IEnumerator Sequence()
    {
        PlayMusic();
        yield return new Engine.Routines.WaitForSeconds(StepDelay);
        CreditScores();
        yield return new Engine.Routines.WaitForSeconds(StepDelay);
        yield return CollectingStars(PlayerScore);
        yield return new Engine.Routines.WaitForSeconds(StepDelay);
        CreditElo();
        CreditBonus();
        yield return new Engine.Routines.WaitForSeconds(StepDelay);
        CollectRewards();
        SequenceDone = true;
    }

    /// <summary>The sting of the outcome.</summary>
    public static string ResultMusic(EMatchResult result) => result switch
    {
        EMatchResult.draw => ResultDrawMusic,
        EMatchResult.lose => ResultLoseMusic,
        _ => ResultWinMusic,
    };

    /// <summary>Plays the outcome's sting once, then loops the result music after it.</summary>
    public void PlayMusic()
    {
        musicManager ??= GameObject.FindObjectOfType<Kestrune.Audio.MusicManager>();
        if (musicManager is null)
        {
            return;
        }
        ReleaseMusic();
        stingLoad = new Halvern.Content.BundleMusicPlayer(musicManager).PlayMusicOnce(ResultMusic(_result), fade: false);
        loopQueued = false;
    }

    public override void Update()
    {
        base.Update();
        // A sting that starts clears the music queue: the loop is queued once the sting has loaded.
        if (!loopQueued && stingLoad is { Done: true } && musicManager is not null)
        {
            loopQueued = true;
            loopLoad = new Halvern.Content.BundleMusicPlayer(musicManager).PlayMusicLoopNext(ResultLoopMusic, fade: false);
        }
    }

    protected override void OnDestroy()
    {
        ReleaseMusic();
        base.OnDestroy();
    }

    private void ReleaseMusic()
    {
        stingLoad?.DisposeOperation();
        loopLoad?.DisposeOperation();
        stingLoad = null;
        loopLoad = null;
    }

    public void CreditScores()
    {
        playerWidget?.SetScore(PlayerScore);
        opponent?.SetScore(OpponantScore);
    }

    public void CreditElo() => elo?.Collect(Medals);

    /// <summary>The medal bonus flies from its badge into the medals.</summary>
    public void CreditBonus()
    {
        if (MedalsBonus <= 0 || medalsBonus is null || elo is null || medalsEmitter is null)
        {
            return;
        }
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        var from = RectTransformUtility.WorldToScreenPoint(canvas?.worldCamera, medalsBonus.transform.position);
        medalsBonus.SetActive(false);
        if (SimplePoolManager.GetObjectFromPool<EmitToCollector>(medalsEmitter) is not { } emitter)
        {
            elo.Collect(MedalsBonus);
            return;
        }
        SetEmitterTransform(emitter, from);
        emitter.Emit(MedalsBonus, elo, elo.transform.position);
        BonusEmitter = emitter;
    }

    private void SetEmitterTransform(EmitToCollector emitter, System.Numerics.Vector2 screen)
    {
        var t = emitter.transform;
        t.SetParent(transform, false);
        t.localScale = System.Numerics.Vector3.One;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (transform is RectTransform rect && RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, canvas?.worldCamera, out var local))
        {
            t.localPosition = new System.Numerics.Vector3(local, 0f);
        }
    }

    public void CollectStars() => StartCoroutine(CollectingStars(PlayerScore));

    /// <summary>Lights one star per tower score point, one after the other, then shows the medal bonus.</summary>
    public System.Collections.IEnumerator CollectingStars(int score)
    {
        var triggers = StarTriggers(score);
        for (int i = 0; i < stars.Length; i++)
        {
            if (i > 0)
            {
                yield return new Engine.Routines.WaitForSeconds(StarDelay);
            }
            if (stars[i] is { } star)
            {
                ShowStar(star, triggers[Math.Min(i, triggers.Length - 1)] == "collect");
            }
            if (i < triggers.Length && triggers[i] == "collect")
            {
                StarsCollected++;
            }
        }
        if (medalsBonusValue is not null && MedalsBonus > 0)
        {
            medalsBonusValue.text = "+" + MedalsBonus.ToString("0.#", Engine.Text.DisplayNumbers.Format);
        }
        medalsBonus?.SetActive(MedalsBonus > 0);
    }

    public void CollectRewards()
    {
        goldReward?.Collect(GoldReward);
        rewardsCollected = true;
        if (_chestWidget is not null)
        {
            DropChest(_chestWidget);
        }
    }

    /// <summary>The share of the slot the chest's picture fills in its tighter direction.</summary>
    public const float ChestRoom = 0.9f;

    // Sized by the chest's picture, not by its widget's rectangle, and keeping the picture's proportions; a slot not
    // laid out yet leaves the scale as it is.
    private void FitChest(Chest.ChestWidget chest)
    {
        if (chestRewardSlot is not RectTransform slot)
        {
            return;
        }
        var picture = chest.chest ?? (RectTransform)chest.transform;
        var room = slot.rect.size;
        var size = picture.rect.size;
        if (room.X <= 0f || room.Y <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }
        float scale = ChestRoom * MathF.Min(room.X / size.X, room.Y / size.Y);
        chest.transform.localScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    // The chest falls into its slot from above and to the left of it.
    private void DropChest(Chest.ChestWidget chest)
    {
        chest.gameObject.SetActive(true);
        FitChest(chest);
        chest.SetRenderingDepth(SortingOrder + 1);
        if (chestRewardSlot is not null)
        {
            var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
            var slot = RectTransformUtility.WorldToScreenPoint(canvas?.worldCamera, chestRewardSlot.position);
            chest.sourcePos = new System.Numerics.Vector3(slot + (new System.Numerics.Vector2(-200f, 400f) * (Engine.Platform.Screen.height / 2048f)), 0f);
        }
        chest.Drop();
    }

    /// <summary>The star states the score gives: "collect" for each point, "nocollect" for the rest.</summary>
    /// <summary>Shows <paramref name="star"/> won or not, by its picture where the skin has both, else by its tint.</summary>
    public void ShowStar(Image star, bool lit)
    {
        ArgumentNullException.ThrowIfNull(star);
        if (starLit is not null && starDim is not null)
        {
            star.sprite = lit ? starLit : starDim;
            star.color = Color.white;
            return;
        }
        star.sprite = Halvern.Economy.ChestSlotDecorations.SpriteOf(Halvern.Economy.ChestSlotWidget.SlotState.Stars);
        star.color = lit ? StarOn : StarOff;
    }

    public static string[] StarTriggers(int score) =>
        new[] { score >= 1 ? "collect" : "nocollect", score >= 2 ? "collect" : "nocollect", score >= 3 ? "collect" : "nocollect" };
}
