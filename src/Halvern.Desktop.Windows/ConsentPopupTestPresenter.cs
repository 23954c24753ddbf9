using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="ConsentPopup"/> alone with the privacy terms.</summary>
public sealed class ConsentPopupTestPresenter : FakePresenter<ConsentPopup>
{
    protected override void Setup()
    {
        view?.SetTerms(Kestrune.Localisation.Localisation.GetLocaleText("gui", "privacy_terms", "text"));
    }
}
