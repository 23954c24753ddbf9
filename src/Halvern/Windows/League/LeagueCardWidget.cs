/*
 * Serves as a pooled tile for either a card or a hero. LeagueWidget takes a tile, assigns its tap
 * handler and then calls SetCard or SetHero, which both fill the same image. Deactivation clears
 * the handler before the tile serves another row.
 */
using Engine.UI;
using Kestrune.Pool;

namespace Halvern.Windows;

/// <summary>One card or hero tile of a league row; a tap raises <see cref="onCardClicked"/>.</summary>
public sealed class LeagueCardWidget : SimplePoolableObject
{
    public Image? image;
    public Button? button;

    public Action? onCardClicked;

    public void SetCard(PopupLeagueInfo.UILeagueData.UICardData card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (image is not null)
        {
            image.sprite = Engine.Rendering.MissingPicture.Or(card.sprite, $"of the card {card.id} on the league ladder");
        }
    }

    public void SetHero(PopupLeagueInfo.UILeagueData.UIHeroData hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (image is not null)
        {
            image.sprite = Engine.Rendering.MissingPicture.Or(hero.portrait, $"of the hero '{hero.assetId}' on the league ladder");
        }
    }

    protected override void Awake()
    {
        base.Awake();
        button ??= GetComponent<Button>();
        // The lambda looks up onCardClicked on each tap, so one listener serves every card or hero
        // the tile shows in turn.
        button?.onClick.AddListener(() => onCardClicked?.Invoke());
    }

    protected override void OnDeactivate()
    {
        onCardClicked = null;
        base.OnDeactivate();
    }
}
