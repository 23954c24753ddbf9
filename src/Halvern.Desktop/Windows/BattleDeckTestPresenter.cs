using Halvern.UI.Lobby.Deck;
using Halvern.UI.Presenter;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows the deck page with its real presenter over a new sample player of the offline library: hero, deck, sorted
/// collection with its headers, count and average energy. Edits go to the library as in the game.
/// </summary>
public sealed class BattleDeckTestPresenter(SampleData data) : FakePresenter<BattleDeck>
{
    private readonly SampleData data = data;
    private BattleDeckPresenter? deck;

    /// <summary>The page the real presenter shows.</summary>
    public BattleDeck? Deck => deck?.View;

    public BattleDeckPresenter? Presenter => deck;

    public override void Present(Action? onFinished = null)
    {
        if (SampleSession.Start(data) is not { } session)
        {
            throw new InvalidOperationException("the sample player could not log in");
        }
        if (CardRenderer.instance is null)
        {
            CardRendererTemplate.Build();
        }
        deck = new BattleDeckPresenter(session.Views, session.Lobby, session.Lobby, session.Shop, session.Prefs, null);
        deck.Present(onFinished);
        OnPresenting();
    }

    protected override void Setup()
    {
        // The harness's own copy of the page stays closed: the real presenter loads and fills its own.
    }

    protected override void OnPresenting()
    {
        base.OnPresenting();
        deck?.Run(() =>
        {
            if (deck.View is { } page)
            {
                page.OnPageFullScreen();
                page.OnEnterScreen();
            }
        });
    }

    protected override void OnDisposing() => deck?.Dispose();
}
