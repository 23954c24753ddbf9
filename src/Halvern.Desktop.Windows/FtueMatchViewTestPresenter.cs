using System.Numerics;
using Engine.Platform;
using Halvern.UI.FTUE;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="FtueMatchView"/> alone: a move task, the hint, the finger and the drop-card hint.</summary>
public sealed class FtueMatchViewTestPresenter : FakePresenter<FtueMatchView>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.CreateTask("task_move", 3)?.Progress();
        view.ShowTextAt("tutorial_movehero", new Vector2(Screen.width / 2f, Screen.height * 0.6f));
        view.ShowDropCardAtPos(new Vector2(Screen.width * 0.3f, Screen.height * 0.12f));
        view.SetFogTo(Screen.height * 0.75f);
        view.EnterCinematic();
    }
}
