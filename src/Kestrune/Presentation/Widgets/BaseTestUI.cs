using Engine.Core;
using Engine.UI;
using Screen = Engine.Platform.Screen;

namespace Kestrune.UI;

/// <summary>Base of immediate-mode test panels: buttons a fifteenth of the screen high, easy to hit on a phone.</summary>
public class BaseTestUI : Behaviour
{
    protected ImmediateGuiOption[] options = [];

    protected override void Awake() => options = [ImmediateGuiOption.MinHeight(Screen.height / 15f)];

    /// <summary>Draws a button; true in the frame it was pressed.</summary>
    public bool Button(string label) => ImmediateGuiLayout.Button(label, options);
}
