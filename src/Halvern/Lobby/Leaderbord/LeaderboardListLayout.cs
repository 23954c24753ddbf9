/*
 * Assembles the widget tree of a scrolling ranked list in code. Build turns an existing area into
 * the viewport, hangs a top-anchored content strip under it, attaches the scroll and list
 * components to the area, and hands the list one row from Row as its template. Headings draws
 * column names separately, using the same horizontal fractions as the rows, so the two must be
 * edited together. Texts in the template start empty and are filled later through
 * LeaderboardWidget.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>Builds a <see cref="LeaderboardList"/> over an area: a masked viewport, its scrolling content and the row template.</summary>
public static class LeaderboardListLayout
{
    /// <summary>
    /// Height of one list cell in canvas units; the row drawn in it is 8 units shorter, which
    /// leaves the gap between neighbours.
    /// </summary>
    public const float RowHeight = 110f;

    public static LeaderboardList Build(RectTransform area, int slots, int extraVisibleRows, int extraHeightRows)
    {
        var viewport = area.gameObject.AddComponent<Image>();
        viewport.color = new Color(0f, 0f, 0f, 0.01f);
        area.gameObject.AddComponent<RectMask2D>();
        var content = WindowRoot.Child(area, "Content");
        // Both vertical anchors and the pivot sit on the top edge, so the content hangs from the
        // top and a greater height extends it downwards. With a zero sizeDelta it is as wide as
        // the area and has no height yet.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = area;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var list = area.gameObject.AddComponent<LeaderboardList>();
        list.list = content;
        list.view = area;
        list.cellSize = RowHeight;
        list.extraVisibleRows = extraVisibleRows;
        list.extraHeightRows = extraHeightRows;
        list.SetSlots(slots);
        list.rowTemplate = Row(content);
        return list;
    }

    /// <summary>
    /// The names of the rows' number columns (level, medals) over the area, in line with them: numbers alone say
    /// nothing. Lists whose rows show no level (the hall of fame's winners) name only the medals.
    /// </summary>
    public static void Headings(Transform parent, Color color, float xMin, float yMin, float xMax, float yMax, bool withLevel = true)
    {
        var strip = WindowRoot.Place(WindowRoot.Child(parent, "Headings"), xMin, yMin, xMax, yMax);
        if (withLevel)
        {
            // The spans 0.62 to 0.76 here and 0.76 to 0.98 below repeat those of LevelGroup and
            // Medals in Row. They line up only if the parent strip covers the same horizontal
            // range as the list's area.
            Label(strip, "Level", Gui("ranks_column_level"), 26, color, 0.62f, 0f, 0.76f, 1f);
        }
        Label(strip, "Medals", Gui("ranks_column_medals"), 26, color, 0.76f, 0f, 0.98f, 1f);
    }

    private static LeaderboardWidget Row(RectTransform content)
    {
        var image = Halvern.Windows.UiSkin.Apply(Panel(content, "Row", PanelFill, 0f, 0f, 1f, 1f), Halvern.Windows.UiSkin.Plate);
        Halvern.Windows.Audit.AuditException.Mark(image, Halvern.Windows.Audit.AuditRule.MissingPicture, "a row's ground is white but for the player's own row");
        var t = image.rectTransform;
        // Replaces the full stretch given to Panel: the row keeps the content's width, but its
        // height now comes from sizeDelta alone, 110 - 8 = 102 units, instead of following the
        // content's height.
        t.anchorMin = new Vector2(0f, 1f);
        t.anchorMax = new Vector2(1f, 1f);
        t.sizeDelta = new Vector2(0f, RowHeight - 8f);
        var row = image.gameObject.AddComponent<LeaderboardWidget>();
        row.backgroundColor = image;
        row.button = image.gameObject.AddComponent<Button>();
        row.rank = Label(image.transform, "Rank", string.Empty, 36, Ink, 0f, 0f, 0.12f, 1f);
        row.rankImage = Child(image.transform, "RankImage", 0.01f, 0.1f, 0.11f, 0.9f);
        row.playerName = Halvern.Windows.Audit.AuditException.PlayerName(Label(image.transform, "Name", string.Empty, 36, Ink, 0.13f, 0.45f, 0.62f, 1f));
        row.playerName.alignment = TextAnchor.MiddleLeft;
        row.guildname = Label(image.transform, "Guild", string.Empty, 26, Ink, 0.13f, 0f, 0.62f, 0.45f);
        row.guildname.alignment = TextAnchor.MiddleLeft;
        // The level label sits in a group of its own, so LeaderboardWidget can hide the column for
        // hall-of-fame winners by switching off one object.
        var levelGroup = WindowRoot.Place(WindowRoot.Child(image.transform, "LevelGroup"), 0.62f, 0f, 0.76f, 1f);
        row.levelGroup = levelGroup.gameObject;
        row.level = Label(levelGroup, "Level", string.Empty, 32, Ink, 0f, 0f, 1f, 1f);
        row.medals = Label(image.transform, "Medals", string.Empty, 36, Ink, 0.76f, 0f, 0.98f, 1f);
        return row;
    }

    private static Image Child(Transform parent, string name, float xMin, float yMin, float xMax, float yMax)
    {
        var image = Panel(parent, name, Color.white, xMin, yMin, xMax, yMax);
        // Stays disabled until LeaderboardWidget gives it a sprite, so a row without a rank
        // picture doesn't show a plain white box.
        image.enabled = false;
        return image;
    }
}
