using Engine.UI;
using Kestrune.Pool;

namespace Halvern.UI.Quest;

/// <summary>A step marker of the star road: the running total of stars up to its quest.</summary>
public sealed class StarRoadStep : SimplePoolableObject
{
    public Text? starAmount;

    public string Text => starAmount?.text ?? string.Empty;

    public void SetStep(int stars)
    {
        if (starAmount is not null)
        {
            starAmount.text = Engine.Text.DisplayNumbers.Grouped(stars);
        }
    }
}
