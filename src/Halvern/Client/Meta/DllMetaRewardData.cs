using System.Runtime.InteropServices;

namespace Halvern.Meta;

/// <summary>One reward slot (36 bytes, 4-byte packing); an empty slot has an empty asset id.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public unsafe struct DllMetaRewardData
{
    public byte* assetId;
    public ulong staticId;
    public ulong creationDate;
    public float consumeCooldown;
    public int isLocked;
    public int isPremium;
}
