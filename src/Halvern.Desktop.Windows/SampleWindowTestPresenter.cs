using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="SampleWindow"/> alone with sample data.</summary>
public sealed class SampleWindowTestPresenter(SampleData data) : FakePresenter<SampleWindow>
{
    // Initialised before the base constructor runs Setup.
    private readonly SampleData data = data;

    protected override void Setup()
    {
        view?.SetTitle("Sample window");
        view?.SetLine(data.SampleLine());
    }
}
