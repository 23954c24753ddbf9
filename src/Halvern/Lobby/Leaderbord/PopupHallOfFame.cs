
namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>The hall of fame: past seasons' winners.</summary>
public sealed class PopupHallOfFame : InfoPopup
{
    public LeaderboardRows? list;

    public Action<string>? onPlayerSelected;

    public HallOfFameEntry[] HallOfFame
    {
        set => list?.SetEntries((value ?? []).Select(e => (e.name, e.medals, e.isPlayer)).ToArray());
    }

    protected override void Awake()
    {
        base.Awake();
        if (list is not null)
        {
            list.onSelected = name => onPlayerSelected?.Invoke(name);
        }
    }
}
