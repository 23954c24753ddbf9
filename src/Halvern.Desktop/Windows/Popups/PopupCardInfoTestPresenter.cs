/*
 * Fills the card popup from the first non-hero card that SampleCards finds, after making sure that
 * the texts and the card renderer exist. Setup needs a running host, because RequireCurrent
 * supplies the engine for the renderer.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupCardInfo"/> alone with the first card of the sample player's collection and its stats.</summary>
public sealed class PopupCardInfoTestPresenter(SampleData data) : FakePresenter<PopupCardInfo>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        var card = SampleCards.First(data, hero: false);
        // Without a card only the name and an empty stat list are set, and the upgrade handler
        // stays unassigned.
        if (card is null)
        {
            view.CardName = "(no sample card)";
            view.CardStats = [];
            return;
        }
        view.CardName = card.assetId + "_name";
        view.CardLevel = card.level;
        view.EnergyCost = (int)card.cmdPoints;
        view.Rarity = card.rarity;
        view.CardType = card.type;
        view.PossessAmount = (int)card.amount;
        view.NextUpdateAmount = (int)card.upgradeCardAmount;
        view.IsUpgradable = card.amount >= card.upgradeCardAmount;
        view.ShowUpgrade = true;
        view.UpgradePrice = new UIConfiguration.ShopPrice((int)card.upgradeGoldAmount, UIConfiguration.Currency.Gold);
        view.XpReward = (int)card.upgradeXpAmount;
        view.IsSelectable = true;
        view.IsBuyable = false;
        view.IsTryable = true;
        view.CardImage = null;
        view.CardStats = SampleCards.Stats(card.staticId);
        // Upgrade answers with the number of copies still missing: 4 held of 10 needed shows 6.
        // The floor of 1 covers equal counts, where the difference is 0.
        view.onUpgrade = () => view.ShowNotEnoughCard((int)Math.Max(1, card.upgradeCardAmount - card.amount));
    }
}
