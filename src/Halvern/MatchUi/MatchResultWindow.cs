using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvern.Match;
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

    public Text? resultTitle;
    public Text? playerName;
    public Text? opponentName;
    public Text? playerScoreText;
    public Text? opponentScoreText;
    public Image?[] stars = new Image?[3];
    public Text? medalsText;
    public Text? medalsBonusValue;
    public GameObject? medalsBonus;
    public Text? goldText;
    public Transform? chestRewardSlot;
    public GameObject? chestfullHint;
    public Button? continueButton;

    private Chest.ChestWidget? _chestWidget;
    private EMatchResult _result = EMatchResult.lose;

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
            _chestWidget = value;
            if (value is not null && chestRewardSlot is not null)
            {
                value.transform.SetParent(chestRewardSlot, false);
                value.transform.localPosition = System.Numerics.Vector3.Zero;
                value.transform.localScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
                value.SetRenderingDepth(SortingOrder + 1);
                value.Drop();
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
        set => SetName(playerName, value);
    }

    public MatchResultData.Player? OpponantPlayer
    {
        set => SetName(opponentName, value);
    }

    private static void SetName(Text? field, MatchResultData.Player? player)
    {
        if (field is not null)
        {
            field.text = player?.name ?? string.Empty;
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
        base.Open(onViewFinished);
        PlayMusic();
        CreditScores();
        CreditElo();
        CollectStars();
        CollectRewards();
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
        if (playerScoreText is not null)
        {
            playerScoreText.text = PlayerScore.ToString(CultureInfo.InvariantCulture);
        }
        if (opponentScoreText is not null)
        {
            opponentScoreText.text = OpponantScore.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void CreditElo()
    {
        if (medalsText is not null)
        {
            medalsText.text = Medals.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Lights one star per tower score point.</summary>
    public void CollectStars()
    {
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is { } star)
            {
                star.color = PlayerScore > i ? StarOn : StarOff;
            }
        }
        if (medalsBonusValue is not null && MedalsBonus > 0)
        {
            medalsBonusValue.text = "+" + MedalsBonus.ToString("0.#", CultureInfo.InvariantCulture);
        }
        medalsBonus?.SetActive(MedalsBonus > 0);
    }

    public void CollectRewards()
    {
        if (goldText is not null)
        {
            goldText.text = GoldReward.ToString(CultureInfo.InvariantCulture);
        }
        _chestWidget?.Drop();
    }

    /// <summary>The star states the score gives: "collect" for each point, "nocollect" for the rest.</summary>
    public static string[] StarTriggers(int score) =>
        new[] { score >= 1 ? "collect" : "nocollect", score >= 2 ? "collect" : "nocollect", score >= 3 ? "collect" : "nocollect" };
}
