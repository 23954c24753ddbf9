using Engine.Scenes;
using Halvern.UI.Lobby.Leaderbord;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Community;

/// <summary>Builds <see cref="CommunityView"/>: title, the social buttons and the friends' rows.</summary>
public static class CommunityViewLayout
{
    private static readonly Engine.Mathematics.Color Chat = new(0.45f, 0.40f, 0.85f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<CommunityView>();
        var root = view.transform;
        PageBackdrop(root);
        PageTitle(root, Gui("social_title"));
        // The sign-in and invite buttons never show together, so they share one place; the chat sits beside them.
        view.facebookBtn = Button(root, "Connect", Gui("social_connect"), Xp, 0.05f, 0.755f, 0.48f, 0.81f);
        view.inviteBtn = Button(root, "Invite", Gui("social_invite"), Accept, 0.05f, 0.755f, 0.48f, 0.81f);
        view.discordBtn = Button(root, "Chat", Gui("social_chat"), Chat, 0.52f, 0.755f, 0.95f, 0.81f);
        LeaderboardListLayout.Headings(root, Engine.Mathematics.Color.white, 0.05f, 0.715f, 0.95f, 0.745f);
        var rows = Group(root, "Rows", 0.05f, 0.09f, 0.95f, 0.71f);
        view.list = LeaderboardListLayout.Build(rows, CommunityView.Slots, 0, 0);
        view.nofriends = Label(root, "NoFriends", Gui("social_no_friends"), 34, Engine.Mathematics.Color.white, 0.05f, 0.4f, 0.95f, 0.5f).gameObject;
    }
}
