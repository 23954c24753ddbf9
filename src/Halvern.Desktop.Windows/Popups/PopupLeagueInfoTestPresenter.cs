using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="PopupLeagueInfo"/> alone: every league of the game data with the cards and heroes it unlocks, the
/// season leagues grouped into season rows, centred on the sample player's league.
/// </summary>
public sealed class PopupLeagueInfoTestPresenter(SampleData data) : FakePresenter<PopupLeagueInfo>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        view.Leagues = SampleLeagues.Ladder(data);
        view.ActiveLeague = Halvern.Manager.LobbyManager.PlayerData?.leagueId ?? 0;
        view.SeasonEnd = Halvern.Manager.PluginManager.ServerTime.AddDays(3).AddHours(5);
    }
}
