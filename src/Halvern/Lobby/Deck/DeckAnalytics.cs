using System.Globalization;
using Engine.Storage;
using Halvern.Manager;
using Halvern.Meta;

namespace Halvern.UI.Presenter;

/// <summary>
/// What the deck page tells the analytics: the deck, when the player leaves the page with it changed, and each card's
/// first unlock and first possession (once per device, remembered in the preferences).
/// </summary>
internal sealed class DeckAnalytics
{
    private int deckHash;

    /// <summary>Takes the deck shown now as the one the next change is measured against.</summary>
    public void Remember(MetaCardsData.Card? hero, MetaCardsData.Card[] deck) => deckHash = Hash(hero, deck);

    /// <summary>"deck_change" with the hero, each card and its level and the deck's mean cost, when the deck changed.</summary>
    public void DeckLeft(MetaCardsData.Card? hero, MetaCardsData.Card[] deck)
    {
        var hash = Hash(hero, deck);
        if (hash == deckHash)
        {
            return;
        }
        deckHash = hash;
        var parameters = new List<Services.Backend.AnalyticsParameter>
        {
            MetaAnalytics.Id("card_0", hero?.staticId ?? 0),
        };
        float sum = 0f;
        for (int k = 1; k <= deck.Length; k++)
        {
            var record = deck[k - 1];
            var key = "card_" + k.ToString(CultureInfo.InvariantCulture);
            parameters.Add(MetaAnalytics.Id(key, record.staticId));
            parameters.Add(MetaAnalytics.Integer(key + "_level", record.level));
            sum += record.cmdPoints;
        }
        if (deck.Length > 0)
        {
            parameters.Add(MetaAnalytics.Number("cost_of_deck", sum / deck.Length));
        }
        MetaAnalytics.Event(BattleDeckPresenter.DeckChangeEvent, parameters.ToArray());
    }

    /// <summary>A hash of the deck's cards, their levels and the hero.</summary>
    public static int Hash(MetaCardsData.Card? hero, MetaCardsData.Card[] deck)
    {
        unchecked
        {
            int h = 487;
            foreach (var record in deck)
            {
                h = (h * 31) + (int)(uint)record.staticId;
                h = (h * 31) + record.level;
            }
            h = (h * 31) + (int)(uint)(hero?.staticId ?? 0);
            return h;
        }
    }

    public static void LogCardUnlocked(ulong id) => LogOnce("card_unlocked_", BattleDeckPresenter.CardUnlockedEvent, id);

    public static void LogCardPossessed(ulong id) => LogOnce("card_possessed_", BattleDeckPresenter.CardPossessedEvent, id);

    private static void LogOnce(string marker, string eventName, ulong id)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        if (PlayerPrefs.GetInt(marker + text, 0) != 0)
        {
            return;
        }
        MetaAnalytics.Event(eventName, MetaAnalytics.Text(MetaAnalytics.ParameterItemId, text));
        PlayerPrefs.SetInt(marker + text, 1);
    }
}
