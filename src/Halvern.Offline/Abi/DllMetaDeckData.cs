using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>One deck (36 bytes): nine collection slots, 0xFFFFFFFF where none.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public unsafe struct DllMetaDeckData
{
    public const int Size = 9;

    public fixed uint cardSlots[Size];
}
