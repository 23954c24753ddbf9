using System.Runtime.CompilerServices;

namespace Halvern.Meta;

/// <summary>The five decks of the decks record.</summary>
[InlineArray(DllMetaDecksData.Count)]
public struct DllMetaDeckArray
{
    private DllMetaDeckData element;
}
