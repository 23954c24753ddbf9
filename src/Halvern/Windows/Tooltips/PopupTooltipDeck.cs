using Engine.UI;

namespace Halvern.Windows;

/// <summary>A tooltip with a row of deck-slot buttons: pressing one tells its number (0 first) and closes the tooltip.</summary>
public sealed class PopupTooltipDeck : PopupTooltip
{
    public event Action<int>? onSelectedSlot;

    protected override void Awake()
    {
        base.Awake();
        if (content is null)
        {
            return;
        }
        var buttons = content.GetComponentsInChildren<Button>(true);
        for (int i = 0; i < buttons.Length; i++)
        {
            int slot = i;
            buttons[i].onClick.AddListener(() =>
            {
                onSelectedSlot?.Invoke(slot);
                Close();
            });
        }
    }
}
