using Engine.Rendering;
using Kestrune.Localisation;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// One sort order of the card collection. The full order is total: with <see cref="splitCategory"/> the key comes
/// first (doubled, so neighbours of different keys compare to ±2 and the collection can see its category
/// boundaries), then owned before unowned, unlocked before locked, then the static id; without, owned and unlocked
/// come first and the key after them.
/// </summary>
public abstract class DeckComparer : IComparer<CardWidget>
{
    protected DeckComparer(string name, bool splitCategory)
    {
        this.name = name;
        this.splitCategory = splitCategory;
    }

    /// <summary>The asset name: part of the text key of <see cref="GetName"/>.</summary>
    public string name { get; }

    public Sprite? buttonSprite;

    public bool splitCategory;

    public bool sortingPositive = true;

    private Comparison<CardWidget>? comparison;

    /// <summary>The full order as one cached delegate, so sorting a grid allocates nothing.</summary>
    public Comparison<CardWidget> Comparison => comparison ??= Comparer;

    public string GetName() => Localisation.GetLocaleText("enum", "comparer_" + name.ToLowerInvariant(), "text");

    public abstract string GetCategoryName(CardWidget widget);

    public abstract Sprite? GetCategorySprite(CardWidget widget);

    /// <summary>The key comparison: -1, 0 or 1.</summary>
    public abstract int SubComparer(CardWidget a, CardWidget b);

    public int Comparer(CardWidget a, CardWidget b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        int sign = sortingPositive ? 1 : -1;
        int result;
        if (splitCategory)
        {
            result = SubComparer(a, b) * 2 * sign;
            if (result != 0)
            {
                return result;
            }
        }
        result = b.Posseded.CompareTo(a.Posseded);
        if (result != 0)
        {
            return result;
        }
        result = b.Unlocked.CompareTo(a.Unlocked);
        if (result != 0)
        {
            return result;
        }
        if (!splitCategory)
        {
            result = SubComparer(a, b) * sign;
            if (result != 0)
            {
                return result;
            }
        }
        return a.CardId.CompareTo(b.CardId);
    }

    int IComparer<CardWidget>.Compare(CardWidget? x, CardWidget? y) => Comparer(x!, y!);

    public int BaseComparer(CardWidget a, CardWidget b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var result = a.CardId.CompareTo(b.CardId);
        return sortingPositive ? result : -result;
    }

    protected static int Sign(int value) => Math.Sign(value);
}
