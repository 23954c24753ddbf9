using Halvern.Manager;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Tutorial;

/// <summary>Shows the first battle's stand-in; continuing asks the library for its login screen, as the battle's end does.</summary>
public sealed class TutorialPlaceholderPresenter : Presenter<TutorialPlaceholder>
{
    public TutorialPlaceholderPresenter(IViewManager viewManager)
        : base(viewManager)
    {
        shouldStack = false;
    }

    /// <summary>Whether the library accepted the request for its login screen.</summary>
    public bool? LoginScreenAccepted { get; private set; }

    protected override void Setup()
    {
        view!.line!.text = Localisation.GetLocaleText("gui", "tutorial_placeholder", "text");
        view.continued += OnContinue;
    }

    private void OnContinue()
    {
        LoginScreenAccepted = LoginManager.EnterLoginScreen();
    }
}
