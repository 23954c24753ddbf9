using Engine.Core;
using Engine.UI;

namespace Halvern.Windows;

/// <summary>A badge with a number: shown while the number is not 0, the number grouped by thousands.</summary>
public sealed class NotificationBadge : Behaviour
{
    public Text? numberText;
    private int number;

    public int Number
    {
        get => number;
        set
        {
            number = value;
            if (gameObject.activeSelf != (value != 0))
            {
                gameObject.SetActive(value != 0);
            }
            if (numberText is not null)
            {
                numberText.text = Engine.Text.DisplayNumbers.Grouped(value);
            }
        }
    }
}
