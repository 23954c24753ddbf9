using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="MatchIntroWindow"/> alone: the player against a computer opponent on the Gearworks arena, at speed
/// 1, with the heroes' pictures from the shipped archives.
/// </summary>
public sealed class MatchIntroWindowTestPresenter : FakePresenter<MatchIntroWindow>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        var archives = SampleArt.OpenArchives(Engine.Hosting.EngineHost.RequireCurrent().Folders.ReadOnlyPath, "ui/assetmaps/heroes", "ui/icons");
        var heroes = SampleArt.Map(archives, "heroes");
        view.HumanPlayer = new MatchPlayerData { name = "Player", isHuman = true, medals = 1250, heroSprite = heroes.GetItemConfig("Commando")?.picture };
        view.OpponantPlayer = new MatchPlayerData { name = "Cog42", medals = 1310, heroSprite = heroes.GetItemConfig("Ironhide")?.picture };
        view.MapAssetId = "gearworks";
        view.LeagueNameId = "cog_hollow_name";
        view.Speed = 1f;
    }
}
