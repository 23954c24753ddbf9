namespace Engine.UI;

/// <summary>
/// A component beside a graphic that reads and rewrites the graphic's vertex stream each time the mesh is rebuilt
/// (after the graphic filled it, before it is drawn).
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
