using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>
/// A message popup with a close button; owners reuse one for many messages, changing its text between presentations.
/// The completion given to <see cref="IPresenter.Present"/> runs when the player closes it.
/// </summary>
public sealed class MessagePresenter : Presenter<PopupMessage, string>
{
    public MessagePresenter(IViewManager viewManager, string model)
        : base(viewManager, model ?? string.Empty)
    {
    }

    /// <summary>The text of the next presentation, and of this one when the window is loaded.</summary>
    public void SetMessage(string text)
    {
        model = text ?? string.Empty;
        if (view is not null)
        {
            view.Message = model;
        }
    }

    protected override void Setup() => view!.Message = model;
}
