using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Economy;

/// <summary>
/// The tutorial league's two matches: a win moves the player on to the next opponent and raises the progress of
/// "FtueMatchLeague"; a loss repeats the same match. The second win ends the tutorial leagues: the player moves
/// to the first ladder league and the shop, quests and the free and star chests open.
/// </summary>
public static class TutorialMatches
{
    public const string Achievement = "FtueMatchLeague";
    public const string WonMatches = "tutorialMatches";
    public const uint Count = 2;

    public static void OnResult(PlayerState state, GameRules rules, bool won, DateTimeOffset now)
    {
        if (!won)
        {
            return;
        }
        state.Stats[WonMatches] = state.Stats.GetValueOrDefault(WonMatches) + 1;
        if (state.Achievement(Achievement) is { } progress && progress.Progress < Count)
        {
            progress.Progress++;
            if (progress.Progress == Count)
            {
                Tutorial.End(state, rules, now);
            }
        }
    }
}
