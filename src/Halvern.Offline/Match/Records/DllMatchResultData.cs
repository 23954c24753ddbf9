/*
 * Lays out a finished match's result as one sequential block for native code, with both row arrays
 * held inline ahead of their counts.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Halvern.Offline.Match.Records;

/// <summary>The result of the match just ended (144 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchResultData
{
    public const int Capacity = 2;

    public Players2 players;
    /// <summary>
    /// With 8-byte pointers, two player rows of 36 bytes put this field at offset 72.
    /// </summary>
    public Rewards2 rewards;
    public uint numPlayers;
    public uint numRewards;
    public uint winnerTeamId;
    public double time;
    public uint koWin;
    public ulong matchId;

    [InlineArray(Capacity)]
    public struct Players2
    {
        private DllMatchResultPlayer element;
    }

    [InlineArray(Capacity)]
    public struct Rewards2
    {
        private DllMatchResultReward element;
    }
}
