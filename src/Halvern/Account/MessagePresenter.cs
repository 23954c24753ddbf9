using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>Shows a text in the message popup; the completion given to <see cref="IPresenter.Present"/> runs when the player closes it.</summary>
public sealed class MessagePresenter : Presenter<MessagePopup, string>
{
    public MessagePresenter(IViewManager viewManager, string model)
        : base(viewManager, model ?? string.Empty)
    {
    }

    protected override void Setup() => view!.SetMessage(model);
}
