using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>One action of a deployment (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchDeployActionData
{
    public float posX;
    public float posY;
    public double startTime;
    public double endTime;
}
