/*
 * Creates the leaderboard page and places its parts by fractions of the page, storing in the
 * view's fields those it later updates or listens to. The scrolling list itself comes from
 * LeaderboardListLayout.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>Builds <see cref="LeaderboardView"/>: title, last winner, countdown, the rows and the hall-of-fame button.</summary>
public static class LeaderboardViewLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<LeaderboardView>();
        var root = view.transform;
        PageBackdrop(root);
        PageTitle(root, Gui("ranks_title"));
        view.lastWinner = Label(root, "LastWinner", string.Empty, 34, Color.white, 0.05f, 0.86f, 0.95f, 0.91f);
        view.seasonEnds = Label(root, "SeasonEnds", string.Empty, 34, Color.white, 0.05f, 0.76f, 0.6f, 0.81f);
        view.hallOfFameBtn = Button(root, "HallOfFame", Gui("ranks_hall_of_fame"), Gold, 0.62f, 0.755f, 0.95f, 0.81f);
        view.hallOfFameBtn.GetComponentInChildren<Engine.UI.Text>()!.fontSize = 34;
        // Spans 0.05 to 0.95 across, exactly like the Rows group below, which keeps the headings
        // over their columns: medals start at 0.05 + 0.9 × 0.76 = 0.734 in both.
        LeaderboardListLayout.Headings(root, Color.white, 0.05f, 0.715f, 0.95f, 0.745f);
        var rows = Group(root, "Rows", 0.05f, 0.09f, 0.95f, 0.71f);
        view.list = LeaderboardListLayout.Build(rows, LeaderboardView.Slots, 0, 2);
        // Placed inside the rows' area, and kept as a GameObject because the view only switches it
        // on and off.
        view.loading = Label(rows, "Loading", "…", 48, Color.white, 0f, 0.4f, 1f, 0.6f).gameObject;
    }
}
