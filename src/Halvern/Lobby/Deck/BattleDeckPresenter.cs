using System.Globalization;
using System.Text;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.UI.Lobby.Deck;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The deck page as far as the lobby calls it: the active deck's cards, the hero shown, and the training button that
/// opens the training popup once the first-match tutorial is over (one popup presenter, kept and reused).
/// </summary>
public sealed class BattleDeckPresenter : Presenter<BattleDeck>
{
    private readonly ICardManager cardManager;
    private readonly PlayerPrefsManager prefsManager;
    private readonly Action onDeckChanged;
    private TrainingPresenter? trainingPresenter;
    private bool listening;

    public BattleDeckPresenter(
        IViewManager viewManager,
        ICardManager cardManager,
        IPlayerManager playerManager,
        IShopManager shopManager,
        PlayerPrefsManager prefsManager,
        Action<UIConfiguration.Currency> onMoreCurrency)
        : base(viewManager)
    {
        _ = (playerManager, shopManager, onMoreCurrency);
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        onDeckChanged = ShowDeck;
        shouldStack = false;
    }

    /// <summary>The hero the page shows, 0 for the active deck's (tests).</summary>
    public ulong ShownHero { get; private set; }

    /// <summary>The training popup's presenter once made (tests).</summary>
    public TrainingPresenter? Training => trainingPresenter;

    /// <summary>Shows a hero's card on the page (back from trying it in a training match).</summary>
    public void ShowHero(ulong heroId)
    {
        ShownHero = heroId;
        if (view is not null)
        {
            view.HeroText = "Hero: " + NameOf(heroId);
        }
    }

    public void OnTraining()
    {
        if (!IsPresenting || !FTUEManager.IsFtueCompleted())
        {
            return;
        }
        trainingPresenter ??= new TrainingPresenter(viewManager, prefsManager, 0);
        trainingPresenter.Present();
    }

    protected override void Setup()
    {
        view!.onTraining = OnTraining;
        ShowDeck();
        if (ShownHero != 0)
        {
            ShowHero(ShownHero);
        }
    }

    protected override void OnViewOpened()
    {
        cardManager.ListenDeckChanges(onDeckChanged);
        listening = true;
    }

    protected override void OnViewClosed() => StopListening();

    protected override void OnDisposing()
    {
        StopListening();
        base.OnDisposing();
        trainingPresenter?.Dispose();
    }

    private void StopListening()
    {
        if (listening)
        {
            listening = false;
            cardManager.StopListeningDeck(onDeckChanged);
        }
    }

    private void ShowDeck()
    {
        if (view is null || cardManager.GetActiveDeck() is not { } deck)
        {
            return;
        }
        var lines = new StringBuilder();
        foreach (var card in deck)
        {
            if (card is null)
            {
                continue;
            }
            if (card.rarity == StaticData.Data.RarityMode.Legendary)
            {
                if (ShownHero == 0)
                {
                    view.HeroText = "Hero: " + NameOf(card.staticId);
                }
                continue;
            }
            lines.Append(CultureInfo.InvariantCulture, $"{NameOf(card.staticId)}   level {card.level + 1}\n");
        }
        view.DeckText = lines.ToString().TrimEnd('\n');
    }

    private static string NameOf(ulong id)
    {
        var item = StaticData.StaticData.GetEntityComponent<StaticData.Data.GItem>(id);
        return item?.assetId ?? id.ToString(CultureInfo.InvariantCulture);
    }
}
