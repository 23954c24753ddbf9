/*
 * Turns the data of a finished match into the result screen. The constructor computes the team
 * scores and victory state and requests the hero picture map; Setup fills the window with players,
 * rewards and scores, and OnViewOpened starts the outro, the mixer snapshot and the sting. The
 * chest picture arrives through a callback and is borrowed from a pool, so chestToken,
 * chestPicture and disposed track it until it goes back. Continue marks the result as seen, then
 * stops the presenter.
 */
using Engine.Diagnostics;
using Halvern.Manager;
using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.Audio;
using Kestrune.UI.View;
using Services.Backend;

namespace Halvern.UI.Presenter;

/// <summary>
/// The result screen: tower scores per team and the victory state, the gold and the first chest of the rewards, and
/// the warning that the chest slots are full. Its completion (the window closed by Continue) ends the result.
/// </summary>
public sealed class MatchResultPresenter : Presenter<MatchResultWindow>
{
    public const ulong GoldId = 51;
    public const int RewardSlots = 4;

    private readonly MatchResultData model;
    private readonly Action onContinue;
    /// <summary>
    /// Indexed by team id, 0 or 1; reads for other ids must go through Score, which answers 0 for
    /// them.
    /// </summary>
    private readonly int[] teamScores = new int[2];
    private uint humanTeamId;
    private uint opponantTeam = 1;
    private MatchResultWindow.EMatchResult victoryState;
    private bool disposed;
    private Content.CancellationToken? chestToken;
    private Chest.ChestWidget? chestPicture;
    private Windows.AssetMap? heroesMap;

    public MatchResultPresenter(IViewManager viewManager, IRewardManager? rewardManager, PlayerPrefsManager? prefsManager, SoundManager? soundManager, MatchResultData model, uint ftueProgress)
        : base(viewManager)
    {
        this.model = model ?? throw new ArgumentNullException(nameof(model));
        RewardManager = rewardManager;
        Prefs = prefsManager;
        Sound = soundManager;
        FtueProgress = ftueProgress;
        shouldStack = false;
        onContinue = Continue;
        ComputeScoreAndVictoryState();
        AddDependantOperation(Content.ContentInstancier.GetAssetMap("heroes", map => heroesMap = map as Windows.AssetMap));
    }

    /// <summary>The mixer snapshots of the result: applied as it opens, and the default one back as it closes.</summary>
    public const string ResultSnapshot = "ResultScreen";
    public const string DefaultSnapshot = "Default";

    public IRewardManager? RewardManager { get; }

    /// <summary>Whether the player left the result by Continue; a screen closed any other way (replaced, the game quit) was not seen to its end.</summary>
    public bool Continued { get; private set; }

    public PlayerPrefsManager? Prefs { get; }

    public SoundManager? Sound { get; }

    public uint FtueProgress { get; }

    public IReadOnlyList<int> TeamScores => teamScores;

    public MatchResultWindow.EMatchResult VictoryState => victoryState;

    /// <summary>Each team scores 3 minus the other's towers left; a knock-out gives the winner 3.</summary>
    public void ComputeScoreAndVictoryState()
    {
        teamScores[0] = teamScores[1] = 0;
        if (model.players.Length != 2)
        {
            Log.Warning($"Match result: {model.players.Length} players instead of 2; scores follow the players there are");
        }
        var human = model.players.FirstOrDefault(p => p.isHuman);
        humanTeamId = human?.teamId ?? 0;
        opponantTeam = model.players.FirstOrDefault(p => !p.isHuman)?.teamId ?? (humanTeamId == 0 ? 1u : 0u);
        foreach (var player in model.players)
        {
            if (player.teamId > 1)
            {
                Log.Warning($"Match result: player '{player.name}' has team {player.teamId}; only teams 0 and 1 score");
                continue;
            }
            // The towers left to one team set the other team's score: if team 0 has 1 tower left,
            // index (0 + 1) % 2 = 1 gets 3 - 1 = 2. The clamp keeps the score between 0 and 3
            // whatever the count.
            teamScores[(player.teamId + 1) % 2] = 3 - Math.Clamp(player.towers, 0, 3);
        }
        // Must follow the loop, which would otherwise overwrite the knock-out's 3. The bound also
        // keeps other winner ids from indexing past the two-entry array.
        if (model.koWin && model.winnerTeamId <= 1)
        {
            teamScores[model.winnerTeamId] = 3;
        }
        if (model.winnerTeamId == MatchResultData.NoWinner)
        {
            victoryState = MatchResultWindow.EMatchResult.draw;
        }
        else if (model.winnerTeamId == humanTeamId && human is not null)
        {
            // With no human among the players humanTeamId falls back to 0, so the null test above
            // stops a win of team 0 from being shown as the player's.
            victoryState = model.koWin ? MatchResultWindow.EMatchResult.fullwin : MatchResultWindow.EMatchResult.win;
        }
        else
        {
            if (model.winnerTeamId != opponantTeam)
            {
                Log.Warning($"Match result: unknown winner team {model.winnerTeamId}; shown as a defeat");
            }
            victoryState = MatchResultWindow.EMatchResult.lose;
        }
    }

    private int Score(uint team) => team <= 1 ? teamScores[team] : 0;

    protected override void Setup()
    {
        var window = view!;
        foreach (var player in model.players)
        {
            // The hero map's picture takes precedence; the sprite already in the model stays when
            // HeroPicture finds none.
            player.heroSprite = HeroPicture(player.heroId) ?? player.heroSprite;
            if (player.isHuman)
            {
                window.HumanPlayer = player;
                window.Medals = player.medals;
                window.MedalsBonus = player.bonusMedals;
            }
            else
            {
                window.OpponantPlayer = player;
            }
        }
        window.GoldReward = 0;
        window.ChestReward = null;
        var hasChest = false;
        foreach (var reward in model.rewards)
        {
            if (reward.staticId == GoldId)
            {
                // Capped first, so that a larger amount does not overflow in the cast to int.
                window.GoldReward = (int)Math.Min(reward.amount, int.MaxValue);
            }
            else if (!hasChest)
            {
                // Only the first reward that is not gold is shown. It counts as a chest even if
                // ShowChest finds no asset for it, and so turns off the full-slots warning.
                hasChest = true;
                ShowChest(window, reward.staticId, reward.assetId);
            }
        }
        // The two wins form one pattern, so the earlier conditions apply to both: no chest among
        // the rewards, no free slot and no training match.
        window.SlotFull = !hasChest && SlotsFull() && !(Prefs?.IsTraining ?? false)
            && victoryState is MatchResultWindow.EMatchResult.fullwin or MatchResultWindow.EMatchResult.win;
        window.PlayerScore = Score(humanTeamId);
        window.OpponantScore = Score(opponantTeam);
        window.Result = victoryState;
        // Logged only for progress 0 and 1, with the number appended to the event name, as in
        // FtueMatchWin0.
        if (FtueProgress < 2)
        {
            PluginManager.LogAnalytics((model.PlayerIsWinner ? "FtueMatchWin" : "FtueMatchLose") + FtueProgress,
                AnalyticsParameter.Of("gametime", model.time));
        }
        window.onContinue += onContinue;
    }

    // A hero without an item record or a picture leaves its plate without one.
    private Engine.Rendering.Sprite? HeroPicture(ulong heroId)
    {
        if (heroId == 0 || heroesMap is null)
        {
            return null;
        }
        try
        {
            return StaticData.StaticData.GetEntityComponent<StaticData.Data.GItem>(heroId) is { } hero ? heroesMap.GetItemConfig(hero.assetId)?.picture : null;
        }
        catch (StaticData.StaticDataException e)
        {
            Log.Warning($"Match result: hero {heroId} has no item record ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Full means that each of the four slots has an asset id; one empty slot or a missing reward
    /// manager answers false, so no warning is shown.
    /// </summary>
    private bool SlotsFull()
    {
        if (RewardManager is null)
        {
            return false;
        }
        for (int slot = 0; slot < RewardSlots; slot++)
        {
            if (string.IsNullOrEmpty(RewardManager.GetReward(slot).assetId))
            {
                return false;
            }
        }
        return true;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (FtueProgress < 2)
        {
            PluginManager.LogAnalytics("FtueShowMatchResult" + FtueProgress);
        }
        GameCamera.Current?.PlayOutro();
        Sound?.ApplySnapshot(ResultSnapshot, 1f);
        // A draw has no sting: its music says it.
        if (MatchSounds.Sting(victoryState) is { } sting)
        {
            Halvern.Content.SoundBank.Match.Play(sting);
        }
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        Sound?.ApplySnapshot(DefaultSnapshot, 0.5f);
    }

    // The chest picture comes from the chest pools; it goes back there when the result is done.
    private void ShowChest(MatchResultWindow window, ulong chestId, string assetId)
    {
        // The item record's asset id is preferred and the reward's own is the fallback; with
        // neither, no picture is requested.
        var asset = StaticData.StaticData.GetEntityComponent<StaticData.Data.GItem>(chestId)?.assetId is { Length: > 0 } id ? id : assetId;
        if (string.IsNullOrEmpty(asset))
        {
            return;
        }
        chestToken?.Cancel();
        chestToken = Content.ContentInstancier.InstanceChestById(asset, picture =>
        {
            chestToken = null;
            // The picture can arrive after disposal or after the window has gone, and then goes
            // straight back to its pool, as does a picture of another type.
            if (disposed || picture is not Chest.ChestWidget chest || !Engine.Core.EngineObject.IsAlive(window))
            {
                picture?.PutInPool();
                return;
            }
            chestPicture = chest;
            window.ChestReward = chest;
        });
    }

    private void Continue()
    {
        // Set before Stop, so that code reacting to the end of the presenter already sees it.
        Continued = true;
        Stop();
    }

    protected override void OnDisposing()
    {
        // The flag is set before the cancel, so a picture that still arrives is pooled by the
        // callback; one already shown is put back here if it is still alive.
        disposed = true;
        chestToken?.Cancel();
        chestToken = null;
        if (chestPicture is not null && Engine.Core.EngineObject.IsAlive(chestPicture))
        {
            chestPicture.PutInPool();
        }
        chestPicture = null;
        if (view is not null)
        {
            view.onContinue -= onContinue;
        }
        base.OnDisposing();
    }
}
