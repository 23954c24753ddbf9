using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>One card of the collection record (52 bytes, 4-byte packing).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public unsafe struct DllMetaCardData
{
    /// <summary>
    /// In a 64-bit process the sizes add up as 8 + 8 + 9 × 4 = 52; default packing would pad the
    /// struct to 56.
    /// </summary>
    public byte* assetId;
    public ulong staticId;
    public uint level;
    public uint rarity;
    public uint amount;
    public uint slot;
    public uint cmdPoints;
    public uint upgradeCardAmount;
    public uint upgradeGoldAmount;
    public uint upgradeXpAmount;
    public int isNew;
}
