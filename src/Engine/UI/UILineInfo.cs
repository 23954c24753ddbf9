namespace Engine.UI;

/// <summary>One laid-out line: its first character (index into the source text), its top (local y) and height.</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public int endCharIdx;
    public float topY;
    public float height;
    public float width;
}
