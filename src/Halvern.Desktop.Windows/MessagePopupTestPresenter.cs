/*
 * Shows the localised disconnect text followed by the sample data's line in brackets; without a
 * view, neither text is fetched, as the null-conditional call skips its arguments.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="MessagePopup"/> alone with the lost-connection message.</summary>
public sealed class MessagePopupTestPresenter(SampleData data) : FakePresenter<MessagePopup>
{
    private readonly SampleData data = data;

    protected override void Setup() => view?.SetMessage(Kestrune.Localisation.Localisation.GetLocaleText("gui", "Disconnect", "text") + " (" + data.SampleLine() + ")");
}
