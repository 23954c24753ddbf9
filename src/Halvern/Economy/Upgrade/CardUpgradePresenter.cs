using System.Globalization;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Upgrades one card over the blurred screen: asks the card manager, waits for the player document to report that
/// card's new state, then lets the popup play the upgrade and logs it. A refused upgrade closes the popup at once.
/// </summary>
public sealed class CardUpgradePresenter : BlurPresenter<PopupCardUpgrade>
{
    private readonly ICardManager cardManager;
    private readonly MetaCardsData.Card model;
    private readonly CardStat[] stats;
    private readonly Action<string, string> checkUpdated;
    private bool listening;
    private bool asked;

    public CardUpgradePresenter(IViewManager viewManager, ICardManager cardManager, MetaCardsData.Card model, CardStat[]? stats)
        : base(viewManager)
    {
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.model = model ?? throw new ArgumentNullException(nameof(model));
        this.stats = stats ?? [];
        checkUpdated = CheckUpdated;
    }

    /// <summary>Whether the card's change arrived.</summary>
    public bool Updated { get; private set; }

    /// <summary>The path of the card's change in the player document.</summary>
    public string CardPath => "/game/player/cards/" + model.slot.ToString(CultureInfo.InvariantCulture);

    protected override void Setup()
    {
        view!.CardData = model;
        view.UpdatedStats = stats;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (asked)
        {
            return;
        }
        asked = true;
        cardManager.ListenCardChanges(checkUpdated);
        listening = true;
        if (!cardManager.UpgradeCard(model.staticId))
        {
            StopListening();
            Stop();
        }
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        StopListening();
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        StopListening();
    }

    private void CheckUpdated(string path, string json)
    {
        if (!string.Equals(path, CardPath, StringComparison.Ordinal))
        {
            return;
        }
        StopListening();
        Updated = true;
        if (view is not null)
        {
            view.CardUpdated = true;
        }
        MetaAnalytics.Event("card_upgrade",
            MetaAnalytics.Id(MetaAnalytics.ParameterItemId, model.staticId),
            MetaAnalytics.Text(MetaAnalytics.ParameterVirtualCurrencyName, UIConfiguration.Currency.Gold.ToString()),
            MetaAnalytics.Integer(MetaAnalytics.ParameterPrice, model.upgradeGoldAmount),
            MetaAnalytics.Integer("level", model.level + 1));
    }

    private void StopListening()
    {
        if (listening)
        {
            listening = false;
            cardManager.StopListeningCard(checkUpdated);
        }
    }
}
