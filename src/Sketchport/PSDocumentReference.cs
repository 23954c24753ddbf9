using Engine.Core;
using Sketchport.Data;

namespace Sketchport;

/// <summary>Holds the last export of the document the root object was built from.</summary>
public sealed class PSDocumentReference : SketchportBehaviour
{
    public PSDocument? lastExport;

    public PSDocument? LastExport
    {
        get => lastExport;
        set => lastExport = value;
    }

    protected override void OnCloned(Component source) => lastExport = RecordCopy.Deep(lastExport);
}
