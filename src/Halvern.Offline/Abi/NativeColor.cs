using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>A colour as four floats r, g, b, a, as the debug-drawing callbacks receive it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct NativeColor
{
    public float r;
    public float g;
    public float b;
    public float a;

    public NativeColor(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }
}
