using System.Runtime.InteropServices;

namespace Halvern.Manager;

/// <summary>The per-frame statistics record the native library fills (16 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllFrameStats
{
    /// <summary>The network latency the library measures, in milliseconds.</summary>
    public ulong latency;

    /// <summary>Milliseconds to add to the device's UTC clock to obtain the server's clock.</summary>
    public long utcOffset;
}
