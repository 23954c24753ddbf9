/*
 * Carries the hero's orders inline behind their count: 4 bytes plus four slots of 24 make the 100,
 * used or not.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>The human player's hero orders (100 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchPlayerOrders
{
    public const int Capacity = 4;

    public uint numOrders;
    public Array4 orders;

    [InlineArray(Capacity)]
    public struct Array4
    {
        private DllMatchPlayerOrder element;
    }
}
