using Halvern.Economy;

namespace Halvern.Desktop.Windows;

/// <summary>The shop page as league 101 lists it, for presenting the page alone.</summary>
public static class ShopViewSamples
{
    public static void Fill(ShopView view)
    {
        view.OffersText = "No special offer today";
        string[] gold = ["1,000 Gold\n60 Gems", "5,500 Gold\n300 Gems", "24,000 Gold\n1,200 Gems"];
        for (var i = 0; i < view.goldPacks.Length; i++)
        {
            view.SetEntry(view.goldPacks[i], 200ul + (ulong)i, gold[i % gold.Length]);
        }
        string[] chests = ["Silver Strongbox\n150 Gems", "Golden Reliquary\n400 Gems"];
        for (var i = 0; i < view.chestOffers.Length; i++)
        {
            view.SetEntry(view.chestOffers[i], 212ul + (ulong)i, chests[i % chests.Length]);
        }
        for (var i = 0; i < view.cardOffers.Length; i++)
        {
            view.SetCardOffer(view.cardOffers[i], "card-" + i, i < 3 ? "10 x card\n200 Gold" : i < 5 ? "4 x card\n800 Gold" : "1 x card\n2,000 Gold");
        }
    }
}
