using System.Runtime.CompilerServices;

namespace Halvern.Offline.Abi;

/// <summary>The 255 card entries of the collection record.</summary>
[InlineArray(DllMetaCardsData.Capacity)]
public struct DllMetaCardArray
{
    private DllMetaCardData element;
}
