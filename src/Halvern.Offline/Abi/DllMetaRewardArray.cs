using System.Runtime.CompilerServices;

namespace Halvern.Offline.Abi;

/// <summary>The six reward slots.</summary>
[InlineArray(DllMetaRewardsData.Count)]
public struct DllMetaRewardArray
{
    /// <summary>
    /// InlineArray repeats this single field Count times, which makes the struct indexable.
    /// </summary>
    private DllMetaRewardData element;
}
