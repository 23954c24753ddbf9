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
        view?.SetTerms(Kestrune.Localisation.Localisation.GetLocaleText("gui", "privacy_terms", "text"));
    }
}
