using Engine.Core;

namespace Kestrune.UI.Events;

/// <summary>Calls <see cref="onRectChange"/> whenever the dimensions of its object's rectangle change.</summary>
public class OnRectChanged : Behaviour
{
    public Action? onRectChange;

    protected override void OnRectTransformDimensionsChange() => onRectChange?.Invoke();

    protected override void OnCloned(Component source) => onRectChange = null;
}
