using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.UI.Lobby.Deck;
using Halvern.UI.Lobby;
using Halvern.UI.Presenter;

namespace Halvern.Windows.Automation;

/// <summary>
/// Targets of the game's own pages that a script names by what they are rather than where they stand, since the
/// cards a chest deals are random: "deck card ID" (a card tile of the deck page, deck or collection, by its id),
/// "deck upgradable card" (the first card, deck then collection, with the copies its upgrade needs, no hero) and
/// "deck new card" (the first owned collection card, no hero: the collection holds the cards outside the active deck)
/// "deck lifted card" (the card picked up to be put into the deck), "hero ID" (a tile of the hero selection) and
/// "language NAME" (a row of the language list: English, German). A card outside the list's view is scrolled into
/// it when the target is resolved.
/// </summary>
public static class GameScriptTargets
{
    public const string CardPrefix = "deck card ";
    public const string HeroPrefix = "hero ";
    public const string LanguagePrefix = "language ";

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
        ScriptTargets.RegisterPrefix(HeroPrefix, rest =>
        {
            if (!ulong.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                return null;
            }
            foreach (var popup in GameObject.FindObjectsOfType<PopupHeroSelection>())
            {
                if (popup.IsOpened && popup.GetWidgetById(id) is { } tile && tile.gameObject.activeInHierarchy)
                {
                    Canvas.ForceUpdateCanvases();
                    return RectTransformUtility.ScreenCenter(tile.gameObject);
                }
            }
            return null;
        });
        ScriptTargets.RegisterPrefix(LanguagePrefix, rest =>
        {
            foreach (var row in GameObject.FindObjectsOfType<LanguageButton>())
            {
                if (row.gameObject.activeInHierarchy && string.Equals(row.Language.ToString(), rest, StringComparison.Ordinal))
                {
                    Canvas.ForceUpdateCanvases();
                    return RectTransformUtility.ScreenCenter(row.gameObject);
                }
            }
            return null;
        });
        ScriptTargets.Register("deck lifted card", () =>
        {
            foreach (var page in GameObject.FindObjectsOfType<BattleDeck>())
            {
                if (page.gameObject.activeInHierarchy && page.selectCardWidget?.instanceCard is { } lifted && lifted.gameObject.activeInHierarchy)
                {
                    return Centre(lifted);
                }
            }
            return null;
        });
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
        ScrollIntoView(widget);
        return RectTransformUtility.ScreenCenter(widget.gameObject);
    }

    // A card below or above the list's view is brought into it first, as a player scrolls to it before touching it.
    private static void ScrollIntoView(CardWidget widget)
    {
        if (widget.GetComponentInParent<ScrollRect>() is not { content: { } content } scroll || scroll.transform is not RectTransform area
            || widget.transform is not RectTransform tile)
        {
            return;
        }
        Span<Vector3> view = stackalloc Vector3[4];
        Span<Vector3> card = stackalloc Vector3[4];
        area.GetWorldCorners(view);
        tile.GetWorldCorners(card);
        if (card[0].Y >= view[0].Y && card[1].Y <= view[1].Y)
        {
            return;
        }
        var scale = content.lossyScale.Y == 0f ? 1f : content.lossyScale.Y;
        var shift = (((view[0].Y + view[1].Y) / 2f) - ((card[0].Y + card[1].Y) / 2f)) / scale;
        scroll.StopMovement();
        content.anchoredPosition += new Vector2(0f, shift);
        Canvas.ForceUpdateCanvases();
    }
}
