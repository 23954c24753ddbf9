using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.UI.Lobby.Deck;
using Halvern.UI.Presenter;

namespace Halvern.Windows.Automation;

/// <summary>
/// Targets of the game's own pages that a script names by what they are rather than where they stand, since the
/// cards a chest deals are random: "deck card ID" (a card tile of the deck page, deck or collection, by its id),
/// "deck upgradable card" (the first card, deck then collection, with the copies its upgrade needs, no hero) and
/// "deck new card" (the first owned collection card, no hero: the collection holds the cards outside the active deck).
/// </summary>
public static class GameScriptTargets
{
    public const string CardPrefix = "deck card ";

    private static bool installed;

    /// <summary>Registers the targets once per process; they look the page up each time they are resolved.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }
        installed = true;
        ScriptTargets.RegisterPrefix(CardPrefix, rest =>
            ulong.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? Centre(Find(w => w.CardId == id)) : null);
        ScriptTargets.Register("deck upgradable card", () => Centre(Find(w => w.Card is { } c && !LobbyFtuePresenter.IsHero(c)
            && c.slot != uint.MaxValue && c.upgradeCardAmount >= 1 && c.amount >= c.upgradeCardAmount)));
        ScriptTargets.Register("deck new card", () => Centre(Find(w => w.Card is { } c && !LobbyFtuePresenter.IsHero(c)
            && c.slot != uint.MaxValue, collectionOnly: true)));
    }

    private static CardWidget? Find(Func<CardWidget, bool> match, bool collectionOnly = false)
    {
        foreach (var page in GameObject.FindObjectsOfType<BattleDeck>())
        {
            if (!page.gameObject.activeInHierarchy)
            {
                continue;
            }
            if (!collectionOnly && page.deckCollectionWidget is { } deck && First(deck, match) is { } inDeck)
            {
                return inDeck;
            }
            if (page.cardCollectionWidget is { } collection && First(collection, match) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static CardWidget? First(CardCollection collection, Func<CardWidget, bool> match)
    {
        foreach (var widget in collection.Widgets)
        {
            if (widget.gameObject.activeInHierarchy && match(widget))
            {
                return widget;
            }
        }
        return null;
    }

    private static Vector2? Centre(CardWidget? widget)
    {
        if (widget is null)
        {
            return null;
        }
        Canvas.ForceUpdateCanvases();
        return RectTransformUtility.ScreenCenter(widget.gameObject);
    }
}
