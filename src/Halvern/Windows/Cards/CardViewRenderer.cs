using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.StaticData.Data;
using Kestrune.Localisation;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Windows;

/// <summary>The card face the card renderer photographs: art, rarity frame and mask, energy, level, and the new and locked marks.</summary>
public sealed class CardViewRenderer : Behaviour
{
    /// <summary>The tint of a locked card's art and frame.</summary>
    public static readonly Color LockedGrey = new(0.5f, 0.5f, 0.5f, 1f);

    public Image? picture;
    public Image? border;
    public Image? mask;
    public Text? energyCost;
    public Text? level;
    public CanvasGroup? energyGroup;
    public CanvasGroup? levelGroup;
    public Image? newFlag;
    public Image? lockFlag;
    public LocalizeText? league;
    public CardMap? cardMap;

    /// <summary>Lays the face out for a card; nothing for an id without entity.</summary>
    public void SetCard(ulong cardId, bool showLevel, bool showEnergy, int cardLevel, CardView.CardState state)
    {
        var entity = Registry.GetEntity(cardId);
        if (entity is null)
        {
            return;
        }
        bool locked = state == CardView.CardState.Locked;
        Show(newFlag, state == CardView.CardState.New);
        Show(lockFlag, locked);
        var card = Registry.GetEntityComponent<GCard>(cardId);
        int rarity = card?.rarity ?? 0;
        if (border is not null)
        {
            border.sprite = cardMap?.GetFrameForRarity(rarity);
            border.color = cardMap?.GetFrameColorForRarity(rarity) ?? Color.black;
            var maskSprite = cardMap?.GetMaskForRarity(rarity);
            if (mask is not null)
            {
                // The mask clips the art only when the rarity has one; the art itself always shows.
                mask.sprite = maskSprite;
                mask.enabled = maskSprite is not null;
                if (mask.GetComponent<Mask>() is { } clip)
                {
                    clip.enabled = maskSprite is not null;
                }
            }
        }
        if (league is not null)
        {
            Show(league, locked);
            if (locked && Registry.GetLeagueForCard(cardId) is { } unlockedBy)
            {
                league.SetId("item", unlockedBy.sceneAssetId + "_name");
            }
        }
        if (picture is not null)
        {
            picture.color = locked ? LockedGrey : Color.white;
        }
        Skin(energyGroup, cardMap?.energyGem);
        Skin(levelGroup, cardMap?.levelPlate);
        if (energyGroup is not null)
        {
            bool energy = !locked && showEnergy && card is not null;
            energyGroup.alpha = energy ? 1f : 0f;
            if (energy && energyCost is not null)
            {
                energyCost.text = card!.commandPoints.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (levelGroup is not null)
        {
            bool shown = showLevel && card is not null && state == CardView.CardState.Possesed;
            levelGroup.alpha = shown ? 1f : 0f;
            if (shown && level is not null)
            {
                var id = cardLevel >= Registry.GetCardMaxLevel(rarity) ? "card_level_max" : "card_level";
                level.text = string.Format(Engine.Text.DisplayNumbers.Format, Localisation.GetLocaleText("gui", id, "text"), cardLevel + 1);
            }
        }
        if (locked && border is not null)
        {
            border.color = LockedGrey;
        }
        if (picture is not null)
        {
            ShowPicture(picture, Registry.GetEntityComponent<GItem>(cardId)?.assetId ?? cardId.ToString(CultureInfo.InvariantCulture));
        }
    }

    // The gem and the plate replace the flat fills the face is built with, once the card map has them.
    private static void Skin(CanvasGroup? group, Sprite? sprite)
    {
        if (sprite is not null && group?.GetComponent<Image>() is { } image && image.sprite != sprite)
        {
            image.sprite = sprite;
            image.color = Color.white;
        }
    }

    // Every face sets its picture: a face without one would keep the previous card's, or draw as a white box.
    private void ShowPicture(Image target, string asset)
    {
        var art = cardMap?.GetItemConfig(asset)?.picture;
        if (art is null)
        {
            // Until the map arrives the face is drawn again anyway; only a map without the card is worth a warning.
            if (cardMap is not null)
            {
                MissingPicture.Warn($"of the card '{asset}'");
            }
            art = MissingPicture.Sprite;
        }
        target.sprite = art;
        // Pictures keep the card's layout box; their pivot follows the sprite's own.
        target.rectTransform.pivot = art.pivot;
    }

    private static void Show(Component? c, bool shown)
    {
        if (c is not null && c.gameObject.activeSelf != shown)
        {
            c.gameObject.SetActive(shown);
        }
    }
}
