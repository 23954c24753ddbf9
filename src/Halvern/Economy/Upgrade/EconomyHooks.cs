using Halvern.UI.Presenter;

namespace Halvern.Economy;

/// <summary>Connects the collection's card information to the economy's popups: its upgrade, and a quest reward's card.</summary>
public static class EconomyHooks
{
    public static void Install()
    {
        CardInfoPresenter.UpgradePopup = static (viewManager, cardManager, card, stats) => new CardUpgradePresenter(viewManager, cardManager, card, stats);
        QuestsPresenter.CardInfoPopup = static (viewManager, playerManager, cardManager, cardId, prefsManager) =>
            new CardInfoPresenter(viewManager, playerManager, cardManager, cardId, prefsManager, null, null);
    }
}
