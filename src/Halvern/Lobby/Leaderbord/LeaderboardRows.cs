using Engine.Core;
using Engine.UI;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>
/// A fixed set of row widgets over a ranked list: the rows show the entries from <see cref="First"/> on, so a list of
/// any length needs only a screenful of widgets; rows without an entry are hidden rather than left drawn stale.
/// </summary>
public sealed class LeaderboardRows : Behaviour
{
    public LeaderboardWidget[] rows = [];

    private (string Name, int Medals, bool IsPlayer)[] entries = [];
    private int first;

    public Action<string>? onSelected;

    public int Count => entries.Length;

    public int First
    {
        get => first;
        set
        {
            first = Math.Clamp(value, 0, Math.Max(0, entries.Length - rows.Length));
            Refresh();
        }
    }

    public void SetEntries((string Name, int Medals, bool IsPlayer)[] list)
    {
        entries = list ?? [];
        first = Math.Clamp(first, 0, Math.Max(0, entries.Length - rows.Length));
        Refresh();
    }

    /// <summary>Builds <paramref name="count"/> rows stacked from the top of <paramref name="parent"/>.</summary>
    public static LeaderboardRows Build(Transform parent, int count)
    {
        var list = parent.gameObject.AddComponent<LeaderboardRows>();
        list.rows = new LeaderboardWidget[count];
        var h = 1f / count;
        for (var i = 0; i < count; i++)
        {
            var top = 1f - (i * h);
            var image = Panel(parent, "Row" + i, PanelFill, 0f, top - h + 0.006f, 1f, top - 0.006f);
            var row = image.gameObject.AddComponent<LeaderboardWidget>();
            row.background = image;
            row.button = image.gameObject.AddComponent<Button>();
            row.rank = Label(image.transform, "Rank", string.Empty, 36, Ink, 0f, 0f, 0.12f, 1f);
            row.playerName = Label(image.transform, "Name", string.Empty, 36, Ink, 0.13f, 0f, 0.75f, 1f);
            row.playerName.alignment = TextAnchor.MiddleLeft;
            row.medals = Label(image.transform, "Medals", string.Empty, 36, Ink, 0.76f, 0f, 0.98f, 1f);
            list.rows[i] = row;
        }
        return list;
    }

    protected override void Awake()
    {
        foreach (var row in rows)
        {
            row.onSelected = w => onSelected?.Invoke(w.Name);
        }
    }

    private void Refresh()
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var index = first + i;
            var row = rows[i];
            if (index < entries.Length)
            {
                var e = entries[index];
                row.gameObject.SetActive(true);
                row.Set(index + 1, e.Name, e.Medals, e.IsPlayer);
            }
            else
            {
                row.gameObject.SetActive(false);
            }
        }
    }
}
