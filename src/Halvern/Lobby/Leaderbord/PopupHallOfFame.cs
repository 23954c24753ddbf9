
/*
 * Lists past winners in a popup: assigning HallOfFame stores the entries and gives the list their
 * count, and the callbacks set in Awake look entries up by row.
 */
namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>The hall of fame: past seasons' winners.</summary>
public sealed class PopupHallOfFame : InfoPopup
{
    public const int Slots = 50;

    public LeaderboardList? list;

    private HallOfFameEntry[] hallOfFame = [];

    public Action<string>? onPlayerSelected;

    public HallOfFameEntry[] HallOfFame
    {
        set
        {
            // Replaced before the count is passed on, so a row the list asks for is looked up in
            // the new array; null empties the list.
            hallOfFame = value ?? [];
            list?.SetEntryCount(hallOfFame.Length);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (list is not null)
        {
            list.takesInput = () => Interactable;
            list.fill = (widget, row) => widget.SetPlayerInfo(hallOfFame[row], row + 1);
            list.onSelected = row => onPlayerSelected?.Invoke(hallOfFame[row].name);
        }
    }
}
