using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="LoadingScreen"/> alone, two thirds done, with its loading line.</summary>
public sealed class LoadingScreenTestPresenter : FakePresenter<LoadingScreen>
{
    protected override void Setup()
    {
        if (view is not null)
        {
            view.Progression = 0.66f;
            view.Text = Kestrune.Localisation.Localisation.GetLocaleText("gui", "loading", "text");
        }
    }
}
