using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>The result: who won, the stars, the rewards and a Continue button that ends it.</summary>
public sealed class MatchResultWindow : View
{
    public Text? winner;
    public Text? stars;
    public Text? rewards;
    public Button? continueButton;

    public event Action? onContinue;

    public override string GetScreenName() => "MatchResult";

    public void Show(string winnerLine, string starsLine, string rewardsLine)
    {
        if (winner is not null)
        {
            winner.text = winnerLine;
        }
        if (stars is not null)
        {
            stars.text = starsLine;
        }
        if (rewards is not null)
        {
            rewards.text = rewardsLine;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        continueButton?.onClick.AddListener(() => onContinue?.Invoke());
    }
}
