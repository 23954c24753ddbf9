using Halvern.UI.FTUE;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="FtueDialogs"/> alone, saying the first battle's opening line.</summary>
public sealed class FtueDialogsTestPresenter : FakePresenter<FtueDialogs>
{
    protected override void Setup()
    {
        if (view is not null)
        {
            view.Dialog = new[] { new FtueDialogs.DialogStep("Let's do it", "Commando") };
        }
    }
}
