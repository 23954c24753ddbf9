using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>The frame statistics record (16 bytes): latency in ms at 0, the server clock offset in ms at 8.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct NativeFrameStats
{
    public ulong latency;
    public long utcOffset;
}
