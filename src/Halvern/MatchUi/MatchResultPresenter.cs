using System.Globalization;
using Halvern.Manager;
using Halvern.Match;
using Kestrune.Audio;
using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>The result screen: winner, stars and rewards; its completion runs when the player presses Continue.</summary>
public sealed class MatchResultPresenter : Presenter<MatchResultWindow>
{
    private readonly MatchResultData model;
    private readonly Action onContinue;

    public MatchResultPresenter(IViewManager viewManager, IRewardManager? rewardManager, PlayerPrefsManager? prefsManager, SoundManager? soundManager, MatchResultData model, uint ftueProgress)
        : base(viewManager)
    {
        this.model = model ?? throw new ArgumentNullException(nameof(model));
        RewardManager = rewardManager;
        Prefs = prefsManager;
        Sound = soundManager;
        FtueProgress = ftueProgress;
        shouldStack = false;
        onContinue = Stop;
    }

    public IRewardManager? RewardManager { get; }

    public PlayerPrefsManager? Prefs { get; }

    public SoundManager? Sound { get; }

    public uint FtueProgress { get; }

    /// <summary>The winner, stars and rewards lines of a result.</summary>
    public static (string Winner, string Stars, string Rewards) Lines(MatchResultData result)
    {
        var human = result.players.FirstOrDefault(p => p.isHuman);
        var other = result.players.FirstOrDefault(p => !p.isHuman);
        var winner = result.players.Length == 0 ? "No result"
            : result.winnerTeamId == MatchResultData.NoWinner ? "Draw"
            : result.PlayerIsWinner ? "Victory" : "Defeat";
        var stars = human is null || other is null ? string.Empty
            : (3 - other.towers).ToString(CultureInfo.InvariantCulture) + " - " + (3 - human.towers).ToString(CultureInfo.InvariantCulture) + " Stars";
        var rewards = result.rewards.Length == 0 ? "No rewards"
            : string.Join(", ", result.rewards.Select(r => r.amount.ToString(CultureInfo.InvariantCulture) + " " + r.assetId));
        return (winner, stars, rewards);
    }

    protected override void Setup()
    {
        var (winner, stars, rewards) = Lines(model);
        view!.Show(winner, stars, rewards);
        view.onContinue += onContinue;
    }

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            view.onContinue -= onContinue;
        }
        base.OnDisposing();
    }
}
