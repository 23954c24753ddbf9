/*
 * Fills the popup with a fixed terms text; without a view the call is skipped, and the sample data
 * does not affect what is shown.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="ConsentPopup"/> alone with the privacy terms.</summary>
public sealed class ConsentPopupTestPresenter(SampleData data) : FakePresenter<ConsentPopup>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        _ = data;
        view?.SetTerms("We keep a record of how you play to improve the game. Accept the privacy terms to continue.");
    }
}
