using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>The collection record (13,264 bytes): 255 entries, then how many lead entries are in use.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMetaCardsData
{
    public const int Capacity = 255;

    public DllMetaCardArray cards;
    public uint numCards;
}
