using Halvern.UI.FTUE;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>Plays dialog lines in the dialog view: with a speaker over the backdrop, else in the lobby's box.</summary>
public sealed class DialogPresenter : Presenter<FtueDialogs, FtueDialogs.DialogStep[]>
{
    public DialogPresenter(IViewManager viewManager, FtueDialogs.DialogStep[] model)
        : base(viewManager, model)
    {
    }

    protected override void Setup()
    {
        var withSpeaker = model.Length > 0 && model[0].character.Length > 0;
        view!.Background = withSpeaker;
        view.UseLobbyDialog = !withSpeaker;
        view.Dialog = model;
    }
}
