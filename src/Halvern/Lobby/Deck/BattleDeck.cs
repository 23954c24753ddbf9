using Engine.UI;

namespace Halvern.UI.Lobby.Deck;

/// <summary>The deck page as far as the lobby needs it: the active deck's lines, the hero shown and the training button.</summary>
public sealed class BattleDeck : BasePage
{
    public Text? deckLines;
    public Text? heroLine;
    public Button? trainingBtn;

    public Action? onTraining;

    public string DeckText
    {
        set
        {
            if (deckLines is not null)
            {
                deckLines.text = value;
            }
        }
    }

    public string HeroText
    {
        get => heroLine?.text ?? string.Empty;
        set
        {
            if (heroLine is not null)
            {
                heroLine.text = value;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        trainingBtn?.onClick.AddListener(() => onTraining?.Invoke());
    }
}
