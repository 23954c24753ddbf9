using System.Numerics;
using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>One debug line (24 bytes): start and end as three floats each.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct NativeLineData
{
    public Vector3 start;
    public Vector3 end;
}
