using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Halvern.Windows;

/// <summary>Draws every renderer below it (inactive ones too) <see cref="offset"/> orders above the nearest canvas.</summary>
public sealed class SetRenderOffset : Behaviour
{
    public int offset = 1;

    protected override void OnEnable() => Apply();

    protected override void OnTransformParentChanged() => Apply();

    private void Apply()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return;
        }
        foreach (var renderer in GetComponentsInChildren<Renderer>(true))
        {
            renderer.sortingOrder = canvas.sortingOrder + offset;
        }
    }
}
