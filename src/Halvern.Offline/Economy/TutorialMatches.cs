using Halvern.Offline.State;

namespace Halvern.Offline.Economy;

/// <summary>
/// The tutorial league's two matches: a win moves the player on to the next opponent and raises the progress of
/// "FtueMatchLeague"; a loss repeats the same match.
/// </summary>
public static class TutorialMatches
{
    public const string Achievement = "FtueMatchLeague";
    public const string WonMatches = "tutorialMatches";
    public const uint Count = 2;

    public static void OnResult(PlayerState state, bool won)
    {
        if (!won)
        {
            return;
        }
        state.Stats[WonMatches] = state.Stats.GetValueOrDefault(WonMatches) + 1;
        if (state.Achievement(Achievement) is { } progress && progress.Progress < Count)
        {
            progress.Progress++;
        }
    }
}
