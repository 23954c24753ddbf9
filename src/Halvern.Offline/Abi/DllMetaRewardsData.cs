using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>The reward-slots record (216 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMetaRewardsData
{
    /// <summary>
    /// Sizes the inline array and bounds the fill loop; 216 / 6 gives 36 bytes per slot.
    /// </summary>
    public const int Count = 6;

    public DllMetaRewardArray rewards;
}
