/*
 * Fills the match intro with two made-up players, then adds their hero portraits if a content
 * loader exists. The names, medals, map and league are set first, so they do not depend on the
 * portraits.
 */
using Halvern.Content;
using Halvern.Match;
using Halvern.UI.Match;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="MatchIntroWindow"/> alone: the player against a computer opponent on the Gearworks arena, at speed 1.</summary>
public sealed class MatchIntroWindowTestPresenter : FakePresenter<MatchIntroWindow>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        var human = new MatchPlayerData { name = "Player", isHuman = true, medals = 1250 };
        var opponent = new MatchPlayerData { name = "Cog42", medals = 1310 };
        view.HumanPlayer = human;
        view.OpponantPlayer = opponent;
        view.MapAssetId = "gearworks";
        view.LeagueNameId = "cog_hollow_name";
        view.Speed = 1f;
        if (ContentInstancier.loader is not null)
        {
            ContentInstancier.GetAssetMap("heroes", map =>
            {
                // The view is checked again because the outer check only covers the moment Setup
                // ran; a result that is not an AssetMap leaves the portraits unset.
                if (map is not AssetMap heroes || view is null)
                {
                    return;
                }
                human.heroSprite = heroes.GetItemConfig("Commando")?.picture;
                opponent.heroSprite = heroes.GetItemConfig("Ironhide")?.picture;
                // Hands over the same player objects again, now carrying their sprites.
                view.HumanPlayer = human;
                view.OpponantPlayer = opponent;
            });
        }
    }
}
