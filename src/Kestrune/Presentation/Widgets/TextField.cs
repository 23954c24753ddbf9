using Engine.Core;
using Kestrune.Localisation;
using Text = Engine.UI.Text;

namespace Kestrune.UI;

/// <summary>Lets localised texts reach the engine text on the same object.</summary>
public class TextField : Behaviour, ITextField
{
    public string text
    {
        get => GetComponent<Text>()?.text ?? "";
        set
        {
            if (GetComponent<Text>() is { } t)
            {
                t.text = value;
            }
        }
    }
}
