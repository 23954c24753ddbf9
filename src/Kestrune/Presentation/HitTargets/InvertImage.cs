using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>
/// A mesh effect on a nine-sliced image that moves its four inner lines to <see cref="top"/>, <see cref="bottom"/>,
/// <see cref="left"/> and <see cref="right"/> (the graphic's local space), for frames whose centre opens onto a
/// chosen area. It indexes the image's 54-entry triangle stream (nine quads, column x 3 + row from the bottom left,
/// six entries a quad: bl, tl, tr, tr, br, bl). Setting the coordinates does not rebuild; call <see cref="Rebuild"/>.
/// </summary>
public class InvertImage : BaseMeshEffect
{
    /// <summary>The stream length of a nine-sliced image with its centre.</summary>
    public const int SlicedStreamLength = 54;

    private static readonly int[] topLine = [7, 12, 17, 16, 8, 9, 30, 35, 25, 27, 26, 34, 48, 53, 43, 52, 44, 45];
    private static readonly int[] bottomLine = [1, 6, 11, 10, 2, 3, 19, 24, 29, 20, 28, 42, 47, 37, 21, 39, 38, 46];
    private static readonly int[] leftLine = [4, 18, 23, 2, 3, 10, 24, 29, 19, 8, 9, 16, 30, 35, 25, 15, 14, 31];
    private static readonly int[] rightLine = [22, 36, 41, 21, 20, 28, 42, 47, 37, 26, 27, 43, 34, 53, 48, 32, 33, 49];

    private readonly List<UIVertex> stream = new();

    public float top { get; set; }
    public float bottom { get; set; }
    public float right { get; set; }
    public float left { get; set; }

    /// <summary>The stream indices on each inner line, for checks against the image's order.</summary>
    public static ReadOnlySpan<int> TopLine => topLine;
    public static ReadOnlySpan<int> BottomLine => bottomLine;
    public static ReadOnlySpan<int> LeftLine => leftLine;
    public static ReadOnlySpan<int> RightLine => rightLine;

    /// <summary>Runs the effect again at the next rebuild of the graphic.</summary>
    public void Rebuild() => graphic?.SetVerticesDirty();

    /// <summary>Moves the inner lines; a mesh of another layout is left as it is, with a warning.</summary>
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }
        vh.GetUIVertexStream(stream);
        if (stream.Count != SlicedStreamLength)
        {
            Log.Warning($"'{name}' inverts a nine-sliced image with its centre ({SlicedStreamLength} stream entries), but its graphic gave {stream.Count}; the mesh is left as it is");
            stream.Clear();
            return;
        }
        Move(topLine, y: top);
        Move(bottomLine, y: bottom);
        Move(leftLine, x: left);
        Move(rightLine, x: right);
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }

    private void Move(int[] line, float? x = null, float? y = null)
    {
        foreach (int i in line)
        {
            var v = stream[i];
            if (x is { } nx)
            {
                v.position.X = nx;
            }
            if (y is { } ny)
            {
                v.position.Y = ny;
            }
            stream[i] = v;
        }
    }

    protected override void OnCloned(Component source) => stream.Clear();
}
