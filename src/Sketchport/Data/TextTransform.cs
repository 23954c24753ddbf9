namespace Sketchport.Data;

/// <summary>A text's transform matrix; an xx at the largest int means not set.</summary>
public class TextTransform : PSData
{
    public int xx = int.MaxValue;

    public int xy;

    public int yx;

    public int yy;

    public int tx;

    public int ty;
}
