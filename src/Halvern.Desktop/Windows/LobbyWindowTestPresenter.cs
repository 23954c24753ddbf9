using Halvern.Lobby;
using Halvern.Manager;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="LobbyWindow"/> alone with a new sample player of the offline library, read through the lobby's own records.</summary>
public sealed class LobbyWindowTestPresenter(SampleData data) : FakePresenter<LobbyWindow>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        if (!data.LogInSamplePlayer())
        {
            view.Show(new LobbyLines("The sample player could not log in", string.Empty, string.Empty, string.Empty, string.Empty, string.Empty));
            return;
        }
        LobbyManager.ClearCache();
        var player = LobbyManager.PlayerData;
        var league = player is null ? string.Empty : LobbyPresenter.LeagueName(player.leagueId);
        view.Show(LobbyLines.From(player, LobbyManager.CardsData, LobbyManager.RewardsData, league));
    }
}
