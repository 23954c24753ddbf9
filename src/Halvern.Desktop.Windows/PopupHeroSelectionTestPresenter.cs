/*
 * Runs the real HeroSelectionPresenter inside this test presenter. Present installs the sample
 * content, logs in a sample player and hands the session's services to the inner presenter, which
 * owns the popup; disposing releases both.
 */
using Halvern.UI.Lobby;
using Halvern.UI.Presenter;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows the hero selection with its real presenter over a new sample player of the offline library, pictures from the shipped archives.</summary>
public sealed class PopupHeroSelectionTestPresenter(SampleData data) : FakePresenter<PopupHeroSelection>
{
    private readonly SampleData data = data;
    private HeroSelectionPresenter? heroes;
    private SampleContent? content;

    /// <summary>
    /// Null until Present has created the inner presenter, so callers must present first.
    /// </summary>
    public PopupHeroSelection? Popup => heroes?.View;

    public HeroSelectionPresenter? Presenter => heroes;

    public override void Present(Action? onFinished = null)
    {
        content = SampleContent.Install(Engine.Hosting.EngineHost.RequireCurrent());
        if (SampleSession.Start(data) is not { } session)
        {
            throw new InvalidOperationException("the sample player could not log in");
        }
        heroes = new HeroSelectionPresenter(session.Views, session.Shop, session.Lobby, session.Lobby, session.Prefs, null);
        heroes.Present(onFinished);
        // Called by hand because this override does not go through the base Present.
        OnPresenting();
    }

    /// <summary>
    /// Left empty because the inner presenter fills the popup.
    /// </summary>
    protected override void Setup()
    {
    }

    protected override void OnDisposing()
    {
        // The presenter goes before the content installed ahead of it. Both may still be null if
        // Present never ran or the login failed.
        heroes?.Dispose();
        content?.Dispose();
    }
}
