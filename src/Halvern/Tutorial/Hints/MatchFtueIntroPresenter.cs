using System.Globalization;
using Halvern.Manager;
using Halvern.UI.FTUE;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The lines before a tutorial match, over the lobby backdrop; the camera's intro plays as it opens and as it closes.</summary>
public sealed class MatchFtueIntroPresenter : Presenter<FtueDialogs>
{
    private readonly uint progress;

    public MatchFtueIntroPresenter(IViewManager viewManager, uint progress)
        : base(viewManager)
    {
        this.progress = progress;
    }

    public uint MatchProgress => progress;

    /// <summary>The lines of a tutorial match by its progress, each without speaker; none past the tutorial matches.</summary>
    public static FtueDialogs.DialogStep[] StepsFor(uint progress) => progress switch
    {
        0 => [new(string.Empty, string.Empty), new("ftuematchintro_colonel", string.Empty)],
        1 => [new("ftuesecondmatchintro_general", string.Empty), new("ftuesecondmatchintro_colonel", string.Empty)],
        2 => [new("ftuethirdmatchintro_general", string.Empty), new("ftuethirdmatchintro_colonel", string.Empty)],
        _ => [],
    };

    protected override void Setup()
    {
        view!.Background = true;
        view.UseLobbyDialog = false;
        view.Dialog = StepsFor(progress);
    }

    protected override void OnViewOpened()
    {
        Analytics("FtueShowMatchIntro" + progress.ToString(CultureInfo.InvariantCulture));
        base.OnViewOpened();
        GameCamera.Current?.PlayIntro();
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        GameCamera.Current?.PlayIntro();
    }

    internal static void Analytics(string name, params Services.Backend.AnalyticsParameter[] parameters) =>
        PluginManager.analyticsEvent?.Invoke(name, parameters);
}
