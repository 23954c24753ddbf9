using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="LoadingScreen"/> alone, two thirds done, with the name of a card from the library's data.</summary>
public sealed class LoadingScreenTestPresenter(SampleData data) : FakePresenter<LoadingScreen>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is not null)
        {
            view.Progression = 0.66f;
            view.Text = "Loading " + data.EntityName(406);
        }
    }
}
