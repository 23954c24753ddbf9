/*
 * Creates the ladder window and stores its controls in the fields that PopupLeagueInfo and its row
 * widgets work through. Build makes the header, then the scrolling list, and finally calls
 * LeagueRow and SeasonRow for the templates. Those templates, with the tile and division ones,
 * hang from the window's root rather than the list's content, so they take no space among the
 * rows. PopupLeagueInfo later fills the content with pooled rows made from them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;
using Color = Engine.Mathematics.Color;

namespace Halvern.Windows;

/// <summary>
/// Builds <see cref="PopupLeagueInfo"/>: a title with the season countdown and information button over a scrolling
/// list of league and season rows, and the row, tile and division templates.
/// </summary>
public static class PopupLeagueInfoLayout
{
    public const float LeagueRowHeight = 260f;
    public const float SeasonRowHeight = 230f;
    public static readonly Color SeasonFill = new(0.36f, 0.3f, 0.52f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupLeagueInfo>();
        var root = window.transform;
        var panel = ShadedPanel(root, new Engine.Mathematics.Rect(0.03f, 0.04f, 0.94f, 0.92f)).transform;
        OnRibbon(Label(panel, "Title", Gui("leagues_title"), 60, Ink, 0.05f, 0.93f, 0.6f, 0.99f));
        window.closeButton = Button(panel, "CloseButton", "X", Close, 0.87f, 0.935f, 0.97f, 0.99f);
        // The countdown sits on the label's own object and writes to that label's text; its end
        // time arrives later through the window's SeasonEnd.
        var countdown = Label(panel, "SeasonEnd", string.Empty, 36, Ink, 0.05f, 0.885f, 0.6f, 0.93f).gameObject.AddComponent<Countdown>();
        countdown.uiText = countdown.GetComponent<Text>();
        window.seasonEnd = countdown;
        window.btnSeasonInfo = Button(panel, "SeasonInfoButton", Gui("leagues_season"), ActionFill, 0.62f, 0.885f, 0.85f, 0.93f);

        var viewport = Panel(panel, "Viewport", new Color(0.9f, 0.88f, 0.8f, 1f), 0.03f, 0.02f, 0.97f, 0.875f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = WindowRoot.Child<VerticalLayoutGroup>(viewport.transform, "Content");
        var rect = content.rectTransform;
        // Anchored along the viewport's top edge with its pivot there, the content grows
        // downwards, so rows have negative y positions. ScrollPositionFor depends on this when it
        // centres a league.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        // With the anchors spread from 0 to 1 horizontally, a zero size delta makes the content as
        // wide as the viewport; the fitter below supplies the height.
        rect.sizeDelta = Vector2.Zero;
        content.spacing = 10f;
        content.childControlWidth = true;
        content.childControlHeight = true;
        content.childForceExpandWidth = true;
        // Rows keep their preferred heights instead of stretching to share spare space.
        content.childForceExpandHeight = false;
        content.childAlignment = TextAnchor.UpperCenter;
        // Sets the content's height to the sum its rows prefer. The scroll range is this height
        // minus the viewport's, so without it the list would not scroll to its lower rows.
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        window.parent = rect;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.rectTransform;
        scroll.content = rect;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        window.scroll = scroll;

        // Unlike the row templates, the divider is itself shown, so it lives in the content and is
        // switched on here. SetLeagues moves it to the end just before placing the first league
        // that is not a season.
        var divider = Template<LayoutElement>(rect, "SeasonDivider", 900f, 24f, Ink);
        divider.gameObject.SetActive(true);
        window.seasonDivider = divider.transform;

        window.LeagueWidget = LeagueRow(root);
        window.SeasonWidget = SeasonRow(root);
    }

    private static LeagueWidget LeagueRow(Transform root)
    {
        var row = Template<LeagueWidget>(root, "LeagueRow", 900f, LeagueRowHeight, PopupParts.Row);
        var t = row.transform;
        row.leagueIcon = Panel(t, "Icon", Picture, 0.02f, 0.3f, 0.2f, 0.95f);
        row.leagueName = LocalLabel(t, "Name", 44, Ink, 0.22f, 0.72f, 0.7f, 0.97f);
        row.medalGroup = Area(t, "Medals", 0.7f, 0.72f, 0.98f, 0.97f).gameObject;
        row.medalCount = Label(row.medalGroup.transform, "Count", string.Empty, 40, Ink, 0f, 0f, 1f, 1f);
        row.cardParent = HorizontalList(t, "Cards", 8f, 0.22f, 0.05f, 0.7f, 0.68f).rectTransform;
        row.heroParent = HorizontalList(t, "Heroes", 8f, 0.72f, 0.05f, 0.98f, 0.68f).rectTransform;
        // Cards and heroes share this tile template, and LeaguePools keys its pool by the
        // template's object, so every row made from this row template draws on the same tiles.
        var tile = Template<LeagueCardWidget>(root, "LeagueTile", 100f, 140f, Color.white);
        tile.image = tile.GetComponent<Image>();
        tile.button = tile.gameObject.AddComponent<Button>();
        row.baseCardWidget = tile;
        return row;
    }

    private static SeasonWidget SeasonRow(Transform root)
    {
        var row = Template<SeasonWidget>(root, "SeasonRow", 900f, SeasonRowHeight, SeasonFill);
        var t = row.transform;
        row.leagueIcon = Panel(t, "Icon", Picture, 0.02f, 0.3f, 0.2f, 0.95f);
        row.leagueName = LocalLabel(t, "Name", 44, Color.white, 0.22f, 0.75f, 0.98f, 0.97f);
        // The list spans 0.98 - 0.22 = 0.76 of the row, which is 684 units at the template's width
        // of 900, against 160 for each division entry.
        row.divisionList = HorizontalList(t, "Divisions", 10f, 0.22f, 0.05f, 0.98f, 0.7f).transform;
        var entry = Template<DivisionWidget>(root, "Division", 160f, 150f, new Color(1f, 1f, 1f, 0.15f));
        var e = entry.transform;
        entry.divisionImage = Panel(e, "Picture", Color.white, 0.2f, 0.4f, 0.8f, 0.95f);
        entry.chestImage = Panel(e, "Chest", new Color(0.6f, 0.45f, 0.25f, 1f), 0.3f, 0.25f, 0.7f, 0.42f);
        // Covers exactly the same area as the plain chest; SetDivision enables one and disables
        // the other.
        entry.activeChestImage = Panel(e, "ActiveChest", new Color(0.95f, 0.75f, 0.2f, 1f), 0.3f, 0.25f, 0.7f, 0.42f);
        entry.medals = Label(e, "Medals", string.Empty, 30, Color.white, 0f, 0f, 1f, 0.24f);
        entry.button = entry.gameObject.AddComponent<Button>();
        row.divisionWidget = entry;
        return row;
    }
}
