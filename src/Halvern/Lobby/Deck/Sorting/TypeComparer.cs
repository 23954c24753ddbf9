using Engine.Rendering;
using Kestrune.Localisation;

namespace Halvern.UI.Lobby.Deck;

/// <summary>By card type, one category each, headed by the type's name and picture.</summary>
public sealed class TypeComparer : DeckComparer
{
    public TypeComparer(bool splitCategory)
        : base("TypeComparer", splitCategory)
    {
    }

    /// <summary>The header pictures, by type value.</summary>
    public Sprite?[] categorySprites = [];

    private readonly string?[] names = new string?[8];
    private SystemLanguage? namesLanguage;

    public override string GetCategoryName(CardWidget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        // Names are kept per language, so laying the headers out again allocates nothing.
        var index = (int)widget.Type;
        if (namesLanguage != Localisation.currentLanguage)
        {
            Array.Clear(names);
            namesLanguage = Localisation.currentLanguage;
        }
        if (index < 0 || index >= names.Length)
        {
            return Localisation.GetLocaleEnum(widget.Type);
        }
        return names[index] ??= Localisation.GetLocaleEnum(widget.Type);
    }

    public override Sprite? GetCategorySprite(CardWidget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var index = (int)widget.Type;
        return index >= 0 && index < categorySprites.Length ? categorySprites[index] : null;
    }

    public override int SubComparer(CardWidget a, CardWidget b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Sign(((int)a.Type).CompareTo((int)b.Type));
    }
}
