/*
 * Forwards the card data, card play and energy members of IMatchCommands to the static
 * MatchManager; it holds no state, so the private constructor leaves Instance as the one shared
 * object.
 */
using Halvern.Manager;
using Halvern.Match;

namespace Halvern.UI.Presenter;

/// <summary>The match manager's answers: the native match's.</summary>
public sealed class MatchManagerCommands : IMatchCommands
{
    public static readonly MatchManagerCommands Instance = new();

    private MatchManagerCommands()
    {
    }

    public MatchCardData? CardData(byte slot) => MatchManager.GetCardData(slot);

    public bool PlayCard(byte slot, float x, float z) => MatchManager.MatchPlayCard(slot, x, z);

    public float CommandPoints => MatchManager.CommandPoints;
}
