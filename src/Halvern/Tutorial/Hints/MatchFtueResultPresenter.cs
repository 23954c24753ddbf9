/*
 * Shows one closing line that depends on whether the player won. Setup() reports the result with
 * the match time and fills the dialog with a single step, and OnViewOpened() reports the showing
 * and starts the camera's outro. The text id comes from SentenceFor().
 */
using System.Globalization;
using Halvern.Match;
using Halvern.UI.FTUE;
using Kestrune.UI.View;
using Services.Backend;

namespace Halvern.UI.Presenter;

/// <summary>The line after a tutorial match, won or lost, over the lobby backdrop; the camera's outro plays as it opens.</summary>
public sealed class MatchFtueResultPresenter : Presenter<FtueDialogs>
{
    /// <summary>
    /// Counted from zero: a win at progress 0 is reported as "FtueMatchWin0", but its line is
    /// "ftuematch1result_win".
    /// </summary>
    private readonly uint progress;
    private readonly MatchResultData resultData;

    public MatchFtueResultPresenter(IViewManager viewManager, uint progress, MatchResultData resultData)
        : base(viewManager)
    {
        this.progress = progress;
        this.resultData = resultData ?? throw new ArgumentNullException(nameof(resultData));
    }

    /// <summary>The "gui" id of the line: "ftuematch{progress + 1}result_win" or "_lose".</summary>
    public static string SentenceFor(uint progress, bool won) =>
        string.Format(CultureInfo.InvariantCulture, "ftuematch{0}result_{1}", progress + 1, won ? "win" : "lose");

    protected override void Setup()
    {
        var won = resultData.PlayerIsWinner;
        MatchFtueIntroPresenter.Analytics((won ? "FtueMatchWin" : "FtueMatchLose") + progress.ToString(CultureInfo.InvariantCulture),
            AnalyticsParameter.Of("gametime", resultData.time));
        // The view must already exist when Setup() runs.
        view!.Background = true;
        view.UseLobbyDialog = false;
        view.Dialog = [new FtueDialogs.DialogStep(SentenceFor(progress, won), string.Empty)];
    }

    protected override void OnViewOpened()
    {
        MatchFtueIntroPresenter.Analytics("FtueShowMatchResult" + progress.ToString(CultureInfo.InvariantCulture));
        base.OnViewOpened();
        // With no current camera the outro is skipped and the line still shows.
        GameCamera.Current?.PlayOutro();
    }
}
