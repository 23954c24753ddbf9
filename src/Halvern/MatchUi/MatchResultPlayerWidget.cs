using Halvern.Match;
using Kestrune.UI;

namespace Halvern.UI.Match;

/// <summary>A player's plate on the result: name, hero picture and the tower score counted up.</summary>
public sealed class MatchResultPlayerWidget : PlayerInfoWidget
{
    public Collector? score;

    public void SetMatchResultPlayer(MatchResultData.Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        SetPlayerData(player.name, "noClan");
        if (heroImage is not null)
        {
            heroImage.sprite = player.heroSprite;
            heroImage.enabled = player.heroSprite is not null;
            heroImage.CenterPivot();
        }
    }

    /// <summary>Counts the score up by the towers destroyed.</summary>
    public void SetScore(int towers) => score?.Collect(towers);

    public void ResetScore()
    {
        if (score is not null)
        {
            score.SetValue(0f);
            score.Reset();
        }
    }
}
