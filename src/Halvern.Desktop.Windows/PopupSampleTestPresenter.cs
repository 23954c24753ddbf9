using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupSample"/> alone with sample data.</summary>
public sealed class PopupSampleTestPresenter(SampleData data) : FakePresenter<PopupSample>
{
    // Initialised before the base constructor runs Setup.
    private readonly SampleData data = data;

    protected override void Setup()
    {
        view?.SetTitle("Sample popup");
        view?.SetLine(data.SampleLine());
    }
}
