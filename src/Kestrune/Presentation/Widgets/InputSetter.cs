using Engine.Core;
using Text = Engine.UI.Text;
using ToolkitButton = Engine.UI.Button;

namespace Kestrune.UI;

/// <summary>
/// A numeric stepper: more and less buttons change the value by <see cref="increaseValue"/> within
/// <see cref="min"/>..<see cref="max"/>; each button is interactable only while it can still move the value.
/// </summary>
public class InputSetter : Behaviour
{
    public int value;
    public Text? text;
    public int increaseValue = 1;
    public int min;
    public int max = 10;
    public ToolkitButton? btnMore;
    public ToolkitButton? btnLess;

    protected override void Awake()
    {
        btnMore?.onClick.AddListener(() => SetValue(value + increaseValue));
        btnLess?.onClick.AddListener(() => SetValue(value - increaseValue));
    }

    protected override void OnEnable() => Refresh();

    public void SetValue(int newValue)
    {
        value = newValue;
        Refresh();
    }

    public int GetValue() => value;

    private void Refresh()
    {
        value = Math.Clamp(value, min, Math.Max(min, max));
        if (text is not null)
        {
            text.text = Engine.Text.DisplayNumbers.Grouped(value);
        }
        if (btnLess is not null)
        {
            btnLess.interactable = min < value;
        }
        if (btnMore is not null)
        {
            btnMore.interactable = value < max;
        }
    }
}
