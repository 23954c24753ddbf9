/*
 * Carries a shown entity across the native boundary; 4-byte packing keeps it at 68 bytes, where
 * 8-byte alignment would pad it to 72.
 */
using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>A shown entity: unit, tower or hero (68 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchEntityData
{
    public nint assetId;
    public ulong staticId;
    public ulong playerId;
    public ulong objectId;
    public uint level;
    public float viewVolume;
    public double lifeTime;
    public double maxLifeTime;
    public double spawnLockTime;
    public uint targetable;
}
