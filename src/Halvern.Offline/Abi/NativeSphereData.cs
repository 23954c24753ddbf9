using System.Numerics;
using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>One debug sphere (16 bytes): centre as three floats and the radius.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct NativeSphereData
{
    public Vector3 point;
    public float radii;
}
