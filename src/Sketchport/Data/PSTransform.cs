namespace Sketchport.Data;

/// <summary>A layer's place: parent, pivot, anchors and bounds.</summary>
public class PSTransform : PSData
{
    public int parentId;

    public PSVector? pivot;

    public PSRect? anchors;

    public PSBounds? bounds;

    public PSBounds? unityBounds;

    public int siblingIndex;

    public PSRect? anchorsParent;
}
