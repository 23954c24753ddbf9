/*
 * Writes one sample line, ending in the name of entity 406, into the tutorial placeholder, and
 * does nothing when the view or its line is missing.
 */
using Halvern.Tutorial;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="TutorialPlaceholder"/> alone.</summary>
public sealed class TutorialPlaceholderTestPresenter(SampleData data) : FakePresenter<TutorialPlaceholder>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view?.line is { } line)
        {
            line.text = "Your first battle awaits: " + data.EntityName(406);
        }
    }
}
