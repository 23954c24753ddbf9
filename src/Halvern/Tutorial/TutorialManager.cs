using Engine.Core;
using Kestrune.UI.View;

namespace Halvern.Tutorial;

/// <summary>
/// The scripted first battle of the tutorial scene. The battle itself comes with the tutorial's own work; here it is
/// a placeholder whose continue ends it. Disabled, it stops its per-frame work.
/// </summary>
public class TutorialManager : Behaviour
{
    private TutorialPlaceholderPresenter? placeholder;

    /// <summary>The presented stand-in of the battle, once set up.</summary>
    public TutorialPlaceholderPresenter? Placeholder => placeholder;

    /// <summary>Starts the first battle with <paramref name="viewManager"/>.</summary>
    public virtual void Setup(IViewManager viewManager)
    {
        ArgumentNullException.ThrowIfNull(viewManager);
        placeholder?.Dispose();
        placeholder = new TutorialPlaceholderPresenter(viewManager);
        placeholder.Present();
    }

    protected override void OnDestroy() => placeholder?.Dispose();
}
