/*
 * Takes the sample player's profile as text, parses it with PlayerProfilData and lets
 * PlayerProfilePresenter.Fill put it in the view, with league and hero pictures from asset maps.
 * The registry is initialised first if it holds no leagues. The lobby cache is cleared before
 * Fill, whose callback looks cards up through LobbyManager.
 */
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="PopupPlayerProfil"/> alone: the sample player's own profile as the library answers it, with
/// sample match figures and a past season, over the shipped league, hero and card pictures.
/// </summary>
public sealed class PopupPlayerProfilTestPresenter(SampleData data) : FakePresenter<PopupPlayerProfil>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        if (Registry.Leagues.Count == 0)
        {
            Registry.Init();
        }
        var text = data.LocalProfile(player =>
        {
            player.Name = "Sample Player";
            var deck = player.Decks[(int)player.ActiveDeck].Slots;
            // A deck slot holds an index into player.Cards, not an entity id, so the key goes from
            // slot to card to Entity. Slot 0 is counted as the hero, slots 1 and 2 as cards.
            player.Stats["hero_" + player.Cards[(int)deck[0]].Entity] = 30;
            player.Stats["card_" + player.Cards[(int)deck[1]].Entity] = 12;
            player.Stats["card_" + player.Cards[(int)deck[2]].Entity] = 19;
            player.Stats["match_won"] = 48;
            player.Stats["match_won_3star"] = 7;
            player.Stats["match_won_row_max"] = 5;
            player.MaxMedals = 6400;
            player.LastSeasonMedals = 6120;
        });
        // Text that does not parse stops the setup with the parser's own problem message.
        var profile = PlayerProfilData.TryParse(text, out var problem)
            ?? throw new InvalidOperationException("the sample player's profile: " + problem);
        var root = Engine.Hosting.EngineHost.RequireCurrent().Folders.ReadOnlyPath;
        var archives = SampleArt.OpenArchives(root, "ui/assetmaps/heroes", "ui/assetmaps/leagues", "ui/icons");
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        LobbyManager.ClearCache();
        view.ShowLoading = false;
        // The callback accepts an id only if CardsData finds it; null CardsData rejects it.
        PlayerProfilePresenter.Fill(view, profile, SampleArt.Map(archives, "leagues"), SampleArt.Map(archives, "heroes"),
            id => LobbyManager.CardsData?.FindCardByID(id) is not null);
    }
}
