namespace Engine.Imaging;

/// <summary>The seven passes of PNG's Adam7 interlacing.</summary>
internal static class Adam7
{
    public static ReadOnlySpan<int> X0 => [0, 4, 0, 2, 0, 1, 0];
    public static ReadOnlySpan<int> Y0 => [0, 0, 4, 0, 2, 0, 1];
    public static ReadOnlySpan<int> Dx => [8, 8, 4, 4, 2, 2, 1];
    public static ReadOnlySpan<int> Dy => [8, 8, 8, 4, 4, 2, 2];

    /// <summary>Pixels of a pass along one axis: those at start, start + step, … below size.</summary>
    public static int PassSize(int size, int start, int step) => size <= start ? 0 : (size - start + step - 1) / step;
}
