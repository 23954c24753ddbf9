using Engine.Core;
using Engine.UI;
using Kestrune.Localisation;

namespace Halvern.Windows;

/// <summary>One card tile of a profile's deck: the card's picture and its level.</summary>
public sealed class ProfilCardWidget : Behaviour
{
    public Text? level;
    public Image? cardImage;

    /// <summary>Shows card <paramref name="cardId"/> at the zero-based <paramref name="cardLevel"/> (shown + 1).</summary>
    public void SetCard(ulong cardId, int cardLevel)
    {
        if (level is not null)
        {
            level.text = string.Format(Engine.Text.DisplayNumbers.Format, Localisation.GetLocaleText("gui", "card_level_short", "text"), cardLevel + 1);
        }
        if (cardImage is not null)
        {
            cardImage.sprite = CardRenderer.GetCard(cardId);
        }
    }
}
