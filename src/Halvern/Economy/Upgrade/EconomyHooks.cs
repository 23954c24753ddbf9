using Halvern.UI.Presenter;

namespace Halvern.Economy;

/// <summary>Connects the economy's popups to the collection's card information: a quest reward's card opens it.</summary>
public static class EconomyHooks
{
    public static void Install()
    {
        QuestsPresenter.CardInfoPopup = static (viewManager, playerManager, cardManager, cardId, prefsManager) =>
            new CardInfoPresenter(viewManager, playerManager, cardManager, cardId, prefsManager, null, null);
    }
}
