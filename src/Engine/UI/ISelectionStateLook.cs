namespace Engine.UI;

/// <summary>
/// A component beside a selectable that shows its state in a way a tint or a picture cannot (a caption that sinks
/// with its button, a colour that turns grey). The selectable tells it each time it shows its state, which happens
/// only when the state changes, so a look does its work on a press or a release, never every frame.
/// </summary>
public interface ISelectionStateLook
{
    void Show(Selectable.SelectionState state);
}
