/*
 * Builds the popups in code: each method has InfoPopupLayout make a plain popup of the wanted
 * type, then adds labels, buttons or lists and stores them in the popup's public fields. The added
 * parts hang on the panel found as the close button's parent, so the build must have set
 * closeButton. Positions are fractions of the parent, in the order left, low edge, right, high
 * edge.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI.Lobby.Leaderbord;
using Halvern.UI.Season;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby;

/// <summary>The layouts of the lobby's popups, each a plain popup with what it adds.</summary>
public static class LobbyPopupLayouts
{
    public static void Notice(Scene scene) => InfoPopupLayout.Picture(InfoPopupLayout.Build<LobbyNoticePopup>(scene, "OK"), new Color(0.93f, 0.75f, 0.28f, 1f));

    /// <summary>
    /// The close button doubles as the chest button, hence its label. The four added lines fill two
    /// columns that meet at 0.5, medal counts in one row and the chest's league and division in the
    /// next.
    /// </summary>
    public static void SeasonEnd(Scene scene)
    {
        var popup = InfoPopupLayout.Build<PopupSeasonEnd>(scene, Gui("season_open_chest"));
        PopupSeason.AddParts(popup);
        PopupSeason.AddDivision(popup);
        var panel = popup.closeButton!.transform.parent!;
        popup.medalCount = Label(panel, "Highest", string.Empty, 40, Ink, 0.05f, 0.36f, 0.5f, 0.46f);
        popup.resetMedalCount = Label(panel, "Reset", string.Empty, 40, Ink, 0.5f, 0.36f, 0.95f, 0.46f);
        popup.chestLeagueName = Label(panel, "ChestLeague", string.Empty, 32, Ink, 0.05f, 0.27f, 0.5f, 0.35f);
        popup.chestDivisionName = Label(panel, "ChestDivision", string.Empty, 32, Ink, 0.5f, 0.27f, 0.95f, 0.35f);
        popup.message = null;
    }

    public static void SeasonInfo(Scene scene) => PopupSeason.AddParts(InfoPopupLayout.Build<PopupSeasonInfo>(scene, "OK"));

    /// <summary>
    /// AddParts supplies the league line and countdown, and AddDivision the second picture; the
    /// division's name gets its own line between them, at 0.27 to 0.35.
    /// </summary>
    public static void SeasonPromotion(Scene scene)
    {
        var popup = InfoPopupLayout.Build<PopupSeasonPromotion>(scene, "OK");
        PopupSeason.AddParts(popup);
        PopupSeason.AddDivision(popup);
        popup.divisionName = Label(popup.closeButton!.transform.parent!, "Division", string.Empty, 36, Ink, 0.05f, 0.27f, 0.95f, 0.35f);
    }

    public static void Query(Scene scene)
    {
        var popup = InfoPopupLayout.Build<LobbyQuestionPopup>(scene, Gui("yes"));
        var panel = popup.closeButton!.transform.parent!;
        // The close button serves as "yes", so it moves to 0.55-0.9 and leaves 0.1-0.45 free for
        // "no".
        WindowRoot.Place((RectTransform)popup.closeButton.transform, 0.55f, 0.04f, 0.9f, 0.17f);
        popup.noButton = Button(panel, "No", Gui("no"), Close, 0.1f, 0.04f, 0.45f, 0.17f);
    }

    public static void HallOfFame(Scene scene)
    {
        var popup = InfoPopupLayout.Build<PopupHallOfFame>(scene, Gui("close"));
        var panel = popup.closeButton!.transform.parent!;
        LeaderboardListLayout.Headings(panel, Ink, 0.05f, 0.79f, 0.95f, 0.82f, withLevel: false);
        // The rows end at 0.79, where the headings begin, so the two meet without overlapping.
        popup.list = LeaderboardListLayout.Build(WindowRoot.Place(WindowRoot.Child(panel, "Rows"), 0.05f, 0.2f, 0.95f, 0.79f), PopupHallOfFame.Slots, 1, 2);
    }

    public static void Training(Scene scene)
    {
        var popup = InfoPopupLayout.Build<PopupTraining>(scene, Gui("close"));
        var panel = popup.closeButton!.transform.parent!;
        // Close moves to one side and takes the Close colour, leaving 0.55-0.9 to the start
        // button.
        WindowRoot.Place((RectTransform)popup.closeButton.transform, 0.1f, 0.04f, 0.45f, 0.17f);
        popup.closeButton.GetComponent<Image>()!.color = Close;
        popup.previousButton = Button(panel, "Previous", "<", Ink, 0.08f, 0.56f, 0.22f, 0.72f);
        popup.nextButton = Button(panel, "Next", ">", Ink, 0.78f, 0.56f, 0.92f, 0.72f);
        popup.difficultyLabel = Label(panel, "Difficulty", string.Empty, 52, Ink, 0.24f, 0.56f, 0.76f, 0.72f);
        popup.btnStart = Button(panel, "Start", Gui("training_start"), Accept, 0.55f, 0.04f, 0.9f, 0.17f);
    }
}
