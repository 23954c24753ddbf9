/*
 * Fills the chest popup with fixed contents and a running countdown, then hands it a sample chest
 * widget. The figures are typed in rather than read from static data.
 */
using Engine.Mathematics;
using Halvern.Manager;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupChestInfo"/> alone: a tier-3 Golden Reliquary counting down, 2 h 15 min of 8 h left.</summary>
public sealed class PopupChestInfoTestPresenter : FakePresenter<PopupChestInfo>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.chestName!.text = Kestrune.Localisation.Localisation.GetLocaleText("item", "chest05_name", "text");
        view.LeagueNameId = string.Empty;
        view.MinGold = 400;
        view.MaxGold = 500;
        view.MinCard = 85;
        view.MaxCard = 125;
        view.RareCard = 4;
        view.EpicCard = 2;
        view.LegendaryCard = 1;
        view.UniqueCard = 0;
        view.ChestType = PopupChestInfo.EChestType.reward;
        view.Locked = false;
        view.Unlockable = true;
        view.Duration = System.TimeSpan.FromHours(8);
        // A fixed price: it does not follow from the time left, so changing the countdown leaves
        // it at 160.
        view.Cost = 160;
        // The end time is counted from the server clock: 135 minutes ahead is 2 h 15 min, which
        // against the 8 hour duration means 5 h 45 min have already passed.
        view.ETA = PluginManager.ServerTime.AddMinutes(135);
        view.UseChest(PopupChestOpenTestPresenter.SampleChest("chest05", new Color(0.886f, 0.71f, 0.235f, 1f), "G").GetComponent<ChestWidget>()!);
    }
}
