using Engine.Mathematics;
using Engine.Rendering;

namespace Halvern.Windows;

/// <summary>The card faces' look-up: pictures by asset id plus, by rarity, frame, mask and colours; and the reward frames.</summary>
public sealed class CardMap : AssetMap
{
    public Color[]? rarityColors;
    public Color[]? rarityFrameColors;
    public Sprite?[]? rarityFrames;
    public Sprite?[]? rarityMasks;
    public Sprite? goldFrame;
    public Sprite? gemFrame;

    /// <summary>The gem a card's energy cost sits on, and the plate its level sits on; flat fills without them.</summary>
    public Sprite? energyGem;
    public Sprite? levelPlate;

    /// <summary>The rarity's accent colour; black for a rarity the map has none for.</summary>
    public Color GetColorForRarity(int rarity) => At(rarityColors, rarity, Color.black);

    /// <summary>The tint of the rarity's frame; black for a rarity the map has none for.</summary>
    public Color GetFrameColorForRarity(int rarity) => At(rarityFrameColors, rarity, Color.black);

    public Sprite? GetFrameForRarity(int rarity) => At(rarityFrames, rarity, null);

    public Sprite? GetMaskForRarity(int rarity) => At(rarityMasks, rarity, null);

    /// <summary>The gold frame for gold, the gem frame for anything else.</summary>
    public Sprite? GetFrameForResource(ulong itemId) => itemId == Halvern.StaticData.StaticData.GoldId() ? goldFrame : gemFrame;

    private static T At<T>(T[]? values, int index, T fallback) =>
        values is not null && index >= 0 && index < values.Length ? values[index] : fallback;
}
