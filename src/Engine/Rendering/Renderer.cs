using Engine.Core;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// A behaviour that draws something in the world. Cameras draw the enabled renderers of the layers they see, sorted
/// by sorting layer, then sorting order, then from far to near.
/// </summary>
public abstract class Renderer : Behaviour
{
    public int sortingLayerID { get; set; }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(value);
    }

    public int sortingOrder { get; set; }

    public Material? sharedMaterial { get; set; }

    /// <summary>False to skip drawing without disabling the behaviour.</summary>
    public bool isVisible { get; set; } = true;

    /// <summary>Emits this renderer's geometry, projected through the context's camera.</summary>
    public abstract void Emit(in RenderContext context);

    protected override void OnEnable() => EngineHost.Current?.Render.AddRenderer(this);

    protected override void OnDisable() => EngineHost.Current?.Render.RemoveRenderer(this);
}
