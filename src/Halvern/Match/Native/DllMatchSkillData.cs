using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>A skill use or a chained hop (52 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchSkillData
{
    public nint assetId;
    public ulong staticId;
    public uint salve;
    public uint maxSalves;
    public uint value;
    public double start;
    public double end;
    public float dstPosX;
    public float dstPosY;
}
