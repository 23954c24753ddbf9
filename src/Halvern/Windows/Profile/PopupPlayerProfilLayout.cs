/*
 * Creates the profile window's object tree in code and stores the parts the window works with in
 * its public fields. An element's parent decides what hides it: the panel holds what stays during
 * loading, the content group what loading hides, and the season area what needs a played season.
 * Texts start empty and are filled later through the window's setters, which skip null fields, so
 * a forgotten text or picture assignment shows nothing and raises no error.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;
using Color = Engine.Mathematics.Color;

namespace Halvern.Windows;

/// <summary>
/// Builds <see cref="PopupPlayerProfil"/>: the name and level, the league and season pictures with their medals,
/// the match figures, the favourite card and hero, the deck (hero and eight tiles) with the copy button and the
/// message line, and the loading line shown until the profile arrives.
/// </summary>
public static class PopupPlayerProfilLayout
{
    /// <summary>
    /// Tiles take deck entries 1 to 8, as entry 0 is the hero with its own picture. The grid has
    /// room for two rows of four: a third would start at y 0.03, over the copy button and the
    /// message line.
    /// </summary>
    public const int TileCount = 8;
    private static readonly Color Caption = new(0.35f, 0.33f, 0.3f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupPlayerProfil>();
        // The Rect is a corner and a size, so the panel spans 0.04 to 0.96 across and 0.05 to 0.95
        // up. The calls below take left, bottom, right and top edges instead, as fractions of
        // their parent.
        var panel = ShadedPanel(window.transform, new Engine.Mathematics.Rect(0.04f, 0.05f, 0.92f, 0.9f)).transform;
        // Parented to the panel, like the loading line, because ShowLoading makes the content
        // group transparent and non-interactive while the window must stay closable.
        window.closeButton = Button(panel, "CloseButton", "X", Close, 0.87f, 0.945f, 0.97f, 0.99f);
        window.loading = Label(panel, "Loading", Gui("loading"), 56, Ink, 0.1f, 0.45f, 0.9f, 0.55f).gameObject;

        var contentRect = Area(panel, "Content", 0f, 0f, 1f, 1f);
        window.content = contentRect.gameObject.AddComponent<CanvasGroup>();
        var content = contentRect.transform;

        var badge = Halvern.Windows.UiSkin.Apply(Panel(content, "LevelBadge", ActionFill, 0.04f, 0.9f, 0.16f, 0.98f), Halvern.Windows.UiSkin.Badge);
        window.playerLevel = Outline(Display(Label(badge.transform, "Level", string.Empty, 56, Color.white, 0f, 0f, 1f, 1f)));
        window.playerName = Halvern.Windows.Audit.AuditException.PlayerName(Label(content, "PlayerName", string.Empty, 64, Ink, 0.18f, 0.93f, 0.85f, 0.99f));
        window.allianceName = Label(content, "AllianceName", string.Empty, 36, Caption, 0.18f, 0.9f, 0.85f, 0.93f);

        window.currentRank = Panel(content, "CurrentRank", Picture, 0.04f, 0.73f, 0.24f, 0.88f);
        Label(content, "MedalsCaption", Gui("profile_medals"), 34, Caption, 0.26f, 0.83f, 0.55f, 0.87f);
        window.medals = Label(content, "Medals", string.Empty, 52, Ink, 0.26f, 0.77f, 0.55f, 0.83f);
        Label(content, "HighestCaption", Gui("profile_highest_league"), 34, Caption, 0.56f, 0.83f, 0.96f, 0.87f);
        window.highestRank = LocalLabel(content, "HighestRank", 40, Ink, 0.56f, 0.77f, 0.96f, 0.83f);

        // Positions inside are fractions of this area, not of the content, and HasPlayedSeason
        // switches both seasons off through this one object.
        var season = Area(content, "Season", 0.04f, 0.6f, 0.96f, 0.72f);
        window.seasonGroup = season.gameObject;
        Label(season.transform, "LastCaption", Gui("profile_last_season"), 32, Caption, 0f, 0.75f, 0.48f, 1f);
        window.lastSeasonRank = Panel(season.transform, "LastSeasonRank", Picture, 0f, 0f, 0.16f, 0.72f);
        window.lastSeasonMedals = Label(season.transform, "LastSeasonMedals", string.Empty, 44, Ink, 0.18f, 0.1f, 0.48f, 0.62f);
        Label(season.transform, "BestCaption", Gui("profile_best_season"), 32, Caption, 0.52f, 0.75f, 1f, 1f);
        window.bestSeasonRank = Panel(season.transform, "BestSeasonRank", Picture, 0.52f, 0f, 0.68f, 0.72f);
        window.bestSeasonMedals = Label(season.transform, "BestSeasonMedals", string.Empty, 44, Ink, 0.7f, 0.1f, 1f, 0.62f);

        window.wins = Figure(content, "Wins", Gui("profile_wins"), 0.04f);
        window.heroKills = Figure(content, "HeroKills", Gui("profile_three_star_wins"), 0.35f);
        window.winStreak = Figure(content, "WinStreak", Gui("profile_best_streak"), 0.66f);

        Label(content, "FavoriteCaption", Gui("profile_favourite_card"), 32, Caption, 0.04f, 0.445f, 0.48f, 0.48f);
        // Unlike the rank pictures, the two favourites are switched off by the window when their
        // sprite is null, so no blank white frame remains.
        window.favoriteCard = Panel(content, "FavoriteCard", Color.white, 0.14f, 0.33f, 0.38f, 0.44f);
        Label(content, "FavoriteHeroCaption", Gui("profile_favourite_hero"), 32, Caption, 0.52f, 0.445f, 0.96f, 0.48f);
        window.favoriteHero = Panel(content, "FavoriteHero", Color.white, 0.62f, 0.33f, 0.86f, 0.44f);
        window.favoriteCard.preserveAspect = true;
        window.favoriteHero.preserveAspect = true;

        Label(content, "DeckCaption", Gui("profile_deck"), 36, Caption, 0.04f, 0.295f, 0.4f, 0.325f);
        window.deckHero = Panel(content, "DeckHero", Picture, 0.04f, 0.12f, 0.2f, 0.29f);
        var tiles = new ProfilCardWidget[TileCount];
        for (var i = 0; i < TileCount; i++)
        {
            // Tiles fill left to right, then down, as y grows upwards: i = 5 gives column 1, row
            // 1, so "Card6" starts at x 0.415, y 0.12.
            var column = i % 4;
            var row = i / 4;
            var x = 0.23f + (column * 0.185f);
            var y = 0.21f - (row * 0.09f);
            var tile = Panel(content, "Card" + (i + 1), Color.white, x, y, x + 0.17f, y + 0.085f);
            var widget = tile.gameObject.AddComponent<ProfilCardWidget>();
            tile.preserveAspect = true;
            widget.cardImage = tile;
            // A child of the tile, covering its lowest 30 percent, so it disappears with the tile
            // when the deck is shorter.
            var tag = Panel(tile.transform, "LevelTag", Shade, 0f, 0f, 1f, 0.3f);
            widget.level = Label(tag.transform, "Level", string.Empty, 26, Color.white, 0f, 0f, 1f, 1f);
            tiles[i] = widget;
        }
        window.cards = tiles;

        window.copyButton = Button(content, "CopyButton", Gui("profile_copy_deck"), Accept, 0.3f, 0.015f, 0.7f, 0.06f);
        // Lies between the copy button and the deck; the window hides it on enable and shows it
        // only through ShowMessage.
        var message = Label(content, "Message", string.Empty, 36, Ink, 0.04f, 0.065f, 0.96f, 0.095f);
        window.message = message;
    }

    /// <summary>
    /// Puts the caption directly above its value and returns only the value's text, since the
    /// caption never changes. Each pair is 0.3 wide, so the starts 0.04, 0.35 and 0.66 leave gaps
    /// of 0.01.
    /// </summary>
    private static Text Figure(Transform parent, string name, TableText caption, float x)
    {
        Label(parent, name + "Caption", caption, 32, Caption, x, 0.545f, x + 0.3f, 0.58f);
        return Label(parent, name, string.Empty, 52, Ink, x, 0.49f, x + 0.3f, 0.545f);
    }
}
