using Engine.Rendering;
using Kestrune.Localisation;

namespace Halvern.UI.Lobby.Deck;

/// <summary>By card rarity, one category each, headed by the rarity's name and picture.</summary>
public sealed class RarityComparer : DeckComparer
{
    public RarityComparer(bool splitCategory)
        : base("RarityComparer", splitCategory)
    {
    }

    /// <summary>The header pictures, by rarity value.</summary>
    public Sprite?[] categorySprites = [];

    private readonly string?[] names = new string?[8];
    private SystemLanguage? namesLanguage;

    public override string GetCategoryName(CardWidget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        // Names are kept per language, so laying the headers out again allocates nothing.
        var index = (int)widget.Rarity;
        if (namesLanguage != Localisation.currentLanguage)
        {
            Array.Clear(names);
            namesLanguage = Localisation.currentLanguage;
        }
        if (index < 0 || index >= names.Length)
        {
            return Localisation.GetLocaleEnum(widget.Rarity);
        }
        return names[index] ??= Localisation.GetLocaleEnum(widget.Rarity);
    }

    public override Sprite? GetCategorySprite(CardWidget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var index = (int)widget.Rarity;
        return index >= 0 && index < categorySprites.Length ? categorySprites[index] : null;
    }

    public override int SubComparer(CardWidget a, CardWidget b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Sign(((int)a.Rarity).CompareTo((int)b.Rarity));
    }
}
