using Engine.Rendering;
using Engine.UI;
using Kestrune.Pool;

namespace Halvern.UI.Lobby.Deck;

/// <summary>A category header of the card collection: a picture (when the category has one) and its name.</summary>
public sealed class DeckCategory : SimplePoolableUIObject
{
    public Image? image;
    public Text? categoryName;

    public void SetCategory(string name, Sprite? picture)
    {
        if (image is not null)
        {
            image.gameObject.SetActive(picture is not null);
            image.sprite = picture;
        }
        if (categoryName is not null)
        {
            categoryName.text = name;
        }
    }
}
