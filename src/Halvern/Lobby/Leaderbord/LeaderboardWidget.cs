using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>One row of a ranked player list: rank, name and medals; a tap selects the player.</summary>
public sealed class LeaderboardWidget : Behaviour
{
    public Text? rank;
    public Text? playerName;
    public Text? medals;
    public Image? background;
    public Button? button;

    public Action<LeaderboardWidget>? onSelected;

    public string Name { get; private set; } = string.Empty;

    public void Set(int position, string name, int medalCount, bool isPlayer)
    {
        Name = name ?? string.Empty;
        if (rank is not null)
        {
            rank.text = position.ToString(CultureInfo.InvariantCulture);
        }
        if (playerName is not null)
        {
            playerName.text = Name;
        }
        if (medals is not null)
        {
            medals.text = medalCount.ToString("N0", CultureInfo.InvariantCulture);
        }
        if (background is not null)
        {
            background.color = isPlayer ? new Color(0.95f, 0.8f, 0.35f, 0.95f) : new Color(0.95f, 0.93f, 0.86f, 0.92f);
        }
    }

    protected override void Awake() => button?.onClick.AddListener(() => onSelected?.Invoke(this));
}
