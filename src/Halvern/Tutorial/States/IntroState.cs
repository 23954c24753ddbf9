/*
 * Layers the battle's windows, switches control off and opens the dialogue with Complete as its
 * callback, so the state lasts until the dialogue view calls it. Each window is optional and is
 * skipped when absent.
 */
using Halvern.UI.FTUE;

namespace Halvern.Tutorial.States;

/// <summary>Puts the battle's windows in their order, opens the overlay and the chat, and plays the opening line.</summary>
public sealed class IntroState : TutorialState
{
    public const string BeginEvent = "tutorial_begin";

    public override void begin()
    {
        Log(BeginEvent);
        base.begin();
        var d = Director;
        if (d.UnitsView is { } units)
        {
            // The sorting orders rise from 0 for the units to 40 for the dialogue; their relation
            // matters, so a new window needs a value between its neighbours.
            units.SortingOrder = 0;
        }
        if (d.MatchWindow is { } window)
        {
            window.SortingOrder = 10;
            window.ShowDanger = false;
        }
        if (d.FtueMatchView is { } overlay)
        {
            overlay.SortingOrder = 20;
            overlay.Open();
        }
        if (d.MatchResultWindow is { } result)
        {
            result.SortingOrder = 25;
        }
        if (d.ChatWindow is { } chat)
        {
            chat.SortingOrder = 30;
            chat.ShowChatButton = false;
            chat.Open();
        }
        d.ControlEnabled = false;
        // Without a dialogue view nothing would call Complete later, so the state finishes here.
        if (d.DialogView is not { } dialogs)
        {
            Complete();
            return;
        }
        dialogs.SortingOrder = 40;
        dialogs.Dialog = new[] { new FtueDialogs.DialogStep("Let's do it", "Commando") };
        dialogs.Open(Complete);
    }

    protected override void NextState() => _machine.changeState<SpawnState>();
}
