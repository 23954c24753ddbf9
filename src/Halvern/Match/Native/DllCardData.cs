/*
 * Carries one hand card across the native boundary by field order; assetId is a pointer, so 48
 * bytes holds only in a 64-bit process.
 */
using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>The card of one hand slot (48 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllCardData
{
    public nint assetId;
    public ulong staticId;
    public uint commandPoints;
    public uint level;
    public uint rarity;
    public double lifeTime;
    public float colVolume;
    public float effectRadius;
    public uint effectMode;
}
