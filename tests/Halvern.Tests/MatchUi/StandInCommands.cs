/*
 * Answers the match commands from delegates a test sets, and passes a call on to
 * MatchManagerCommands.Instance where none is set. The delegate is read at each call, so it can
 * change midway. A null from Card is returned as the answer.
 */
using Halvern.Match;
using Halvern.UI.Presenter;

namespace Halvern.Tests.MatchUi;

/// <summary>The match's answers, each replaced once a test sets it.</summary>
internal sealed class StandInCommands : IMatchCommands
{
    public Func<byte, MatchCardData?>? Card { get; set; }

    public Func<byte, float, float, bool>? Play { get; set; }

    public Func<float>? Energy { get; set; }

    public MatchCardData? CardData(byte slot) => Card is { } card ? card(slot) : MatchManagerCommands.Instance.CardData(slot);

    public bool PlayCard(byte slot, float x, float z) => Play is { } play ? play(slot, x, z) : MatchManagerCommands.Instance.PlayCard(slot, x, z);

    public float CommandPoints => Energy is { } energy ? energy() : MatchManagerCommands.Instance.CommandPoints;
}
