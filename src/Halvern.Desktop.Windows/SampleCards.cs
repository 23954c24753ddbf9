using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.StaticData.Extractor;

namespace Halvern.Desktop.Windows;

/// <summary>Cards of the sample player's collection and their stats, for the card windows shown alone.</summary>
public static class SampleCards
{
    /// <summary>The first card (or hero) of the sample player's collection; null when the player cannot log in or has none.</summary>
    public static MetaCardsData.Card? First(SampleData data, bool hero)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.LogInSamplePlayer())
        {
            return null;
        }
        LobbyManager.ClearCache();
        return LobbyManager.CardsData?.cards.FirstOrDefault(c => (c.rarity == RarityMode.Legendary) == hero);
    }

    /// <summary>The stats the card screens list for a card, without its authored description.</summary>
    public static CardStat[] Stats(ulong cardId)
    {
        var card = Halvern.StaticData.StaticData.GetEntityComponent<GCard>(cardId);
        return card is null ? [] : CardStatsExtractorFactory.GetStats(card, null).ToArray();
    }
}
