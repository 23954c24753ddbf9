using Engine.Core;
using Engine.UI;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Chest;

namespace Halvern.Tests.Economy;

/// <summary>Plays a chest window to its end as a player would: flip-all, each new card's reveal dismissed, a tap on the finished table.</summary>
public static class ChestTable
{
    public static PopupChestOpen? Table() => GameObject.FindObjectOfType<PopupChestOpen>();

    /// <summary>Waits for the table to deal, then turns every card and closes it; answers the table.</summary>
    public static PopupChestOpen FlipAllAndClose(SessionFixture fixture)
    {
        var driver = fixture.Shell.Driver;
        driver.Until("the chest window deals", () => Table()?.CurrentState is PopupChestOpen.FlipState, 400);
        var table = Table()!;
        static PopupRewardNewCard? Reveal() => GameObject.FindObjectOfType<PopupRewardNewCard>() is { IsClosed: false } r ? r : null;
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(table.flipAllButton!.gameObject));
        for (int guard = 0; guard < 100 && table.CurrentState is not PopupChestOpen.CompleteState; guard++)
        {
            // Each card new to the player pauses the table for its reveal.
            if (Reveal() is { } reveal)
            {
                driver.Until("the card is revealed", () => reveal.IsRevealed, 120).Wait(2);
                fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(10f, 10f));
                driver.Until("the reveal closed", () => reveal.IsClosed, 120);
            }
            driver.Wait(5);
        }
        Assert.IsType<PopupChestOpen.CompleteState>(table.CurrentState);
        driver.Wait(2);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(10f, 10f));
        driver.Until("the chest window closed", () => table.IsClosed, 120);
        return table;
    }
}
