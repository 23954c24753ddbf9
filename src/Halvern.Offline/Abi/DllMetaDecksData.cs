using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>The decks record (184 bytes): five decks, then the index of the active one.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMetaDecksData
{
    public const int Count = 5;

    public DllMetaDeckArray decks;
    public uint activeDeck;
}
