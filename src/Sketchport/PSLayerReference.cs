using Engine.Core;
using Sketchport.Data;

namespace Sketchport;

/// <summary>Holds the layer an object was built from, and the document reference of its document.</summary>
public sealed class PSLayerReference : SketchportBehaviour
{
    public PSLayer? layerData;

    public PSDocumentReference? uiBuilder;

    public PSLayer? Layer
    {
        get => layerData;
        set => layerData = value;
    }

    public PSDocumentReference? Builder
    {
        get => uiBuilder;
        set => uiBuilder = value;
    }

    protected override void OnCloned(Component source) => layerData = RecordCopy.Deep(layerData);
}
