using Engine.Core;
using Kestrune.Localisation;
using ToolkitButton = Engine.UI.Button;

namespace Kestrune.UI;

/// <summary>
/// A previous/next selector over ids of the "gui" text table: the label shows the current one, and each button is
/// interactable only while it can move. An index out of range is ignored.
/// </summary>
public class SelectorWidget : Behaviour
{
    public const string Table = "gui";

    public ToolkitButton? btnNext;
    public ToolkitButton? btnPrevious;
    public LocalizeText? label;

    private int currentIndex = -1;
    private string[] labels = [];

    public string[] Labels
    {
        get => labels;
        set
        {
            labels = value ?? [];
            if (labels.Length > 0 && (currentIndex < 0 || currentIndex >= labels.Length))
            {
                Index = 0;
            }
        }
    }

    public int Index
    {
        get => currentIndex;
        set
        {
            if (value < 0 || labels.Length == 0 || value >= labels.Length)
            {
                return;
            }
            currentIndex = value;
            label?.SetId(Table, labels[value]);
            if (btnNext is not null)
            {
                btnNext.interactable = value < labels.Length - 1;
            }
            if (btnPrevious is not null)
            {
                btnPrevious.interactable = value > 0;
            }
        }
    }

    protected override void Awake()
    {
        btnNext?.onClick.AddListener(() => Index = currentIndex + 1);
        btnPrevious?.onClick.AddListener(() => Index = currentIndex - 1);
    }
}
