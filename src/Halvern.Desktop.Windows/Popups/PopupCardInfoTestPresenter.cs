using Halvern.Offline.State;
using Halvern.UI.Presenter;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="PopupCardInfo"/> alone with its real presenter, as the deck page opens it, for a Cog Foundry the
/// sample player owns: picture, stats (the spawned Coglings behind their info button), description tooltip, upgrade.
/// </summary>
public sealed class PopupCardInfoTestPresenter(SampleData data) : FakePresenter<PopupCardInfo>
{
    /// <summary>The card shown: the Cog Foundry, whose spawned units have a stats tooltip.</summary>
    public const ulong Card = 713;

    private readonly SampleData data = data;
    private SampleContent? content;
    private CardInfoPresenter? info;

    public PopupCardInfo? Popup => info?.View;

    public CardInfoPresenter? Presenter => info;

    public override void Present(Action? onFinished = null)
    {
        content = SampleContent.Install(Engine.Hosting.EngineHost.RequireCurrent());
        if (SampleSession.Start(data) is not { } session)
        {
            throw new InvalidOperationException("the sample player could not log in");
        }
        if (data.Library.Player is { } player && !player.Cards.Exists(c => c.Entity == Card))
        {
            data.Library.ChangePlayer(p => p.Cards.Add(new CardState { Entity = Card, Amount = 3 }));
            Halvern.Manager.LobbyManager.ClearCache();
        }
        if (CardRenderer.instance is null)
        {
            CardRendererTemplate.Build();
        }
        var card = session.Lobby.GetCardData(Card) ?? throw new InvalidOperationException("the sample player has no Cog Foundry");
        info = new CardInfoPresenter(session.Views, session.Lobby, session.Lobby, session.Shop, session.Prefs, card, null) { AllowUpgrade = true };
        info.Present(onFinished);
        OnPresenting();
    }

    protected override void Setup()
    {
        // The harness's own copy stays closed: the real presenter loads and fills its own.
    }

    protected override void OnDisposing()
    {
        info?.Dispose();
        content?.Dispose();
    }
}
