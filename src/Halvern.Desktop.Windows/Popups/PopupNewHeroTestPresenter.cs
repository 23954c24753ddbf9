using Halvern.UI.Presenter;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="PopupNewHero"/> alone with its real presenter over the shipped archives, as a reward opens it:
/// the sample player's first hero with its picture, name, class picture and quote.
/// </summary>
public sealed class PopupNewHeroTestPresenter(SampleData data) : FakePresenter<PopupNewHero>
{
    private readonly SampleData data = data;
    private SampleContent? content;
    private NewHeroPresenter? hero;

    public PopupNewHero? Popup => hero?.View;

    public override void Present(Action? onFinished = null)
    {
        content = SampleContent.Install(Engine.Hosting.EngineHost.RequireCurrent());
        if (SampleSession.Start(data) is not { } session)
        {
            throw new InvalidOperationException("the sample player could not log in");
        }
        SampleTexts.EnsureLoaded();
        hero = new NewHeroPresenter(session.Views, SampleCards.First(data, hero: true)?.assetId ?? "Commando");
        hero.Present(onFinished);
        OnPresenting();
    }

    protected override void Setup()
    {
        // The harness's own copy stays closed: the real presenter loads and fills its own.
    }

    protected override void OnDisposing()
    {
        hero?.Dispose();
        content?.Dispose();
    }
}
