using System.Numerics;
using Engine.Core;
using Halvern.Manager;
using Halvern.Offline;
using Halvern.Offline.Match;
using Halvern.UI.Match;
using Halvern.Windows.Automation;

namespace Halvern.Desktop;

/// <summary>
/// "autoplay match FRAMES" in a scripted run of the game: plays the human side of the running match with the
/// computer's own logic through the commands a player's drags and taps send. Done once the result window takes
/// input, so the script pictures it and presses Continue itself.
/// </summary>
public sealed class MatchAutoplay
{
    public const string Name = "match";

    private readonly OfflineLibrary library;
    private ComputerOpponent? pilot;
    private OfflineMatch? piloted;

    private MatchAutoplay(OfflineLibrary library) => this.library = library;

    /// <summary>Offers the player to scripted runs for as long as the game runs.</summary>
    public static IDisposable Register(OfflineLibrary library)
    {
        MatchAutoplay? current = null;
        return ScriptAutoplay.Register(Name, _ =>
        {
            // Each "autoplay match" step plays one match from where it stands.
            current ??= new MatchAutoplay(library);
            if (!current.Step())
            {
                return false;
            }
            current = null;
            return true;
        });
    }

    private bool Step()
    {
        if (PluginManager.MachineState != "match")
        {
            return false;
        }
        if (MatchManager.MatchState == MatchManager.EMatchState.Combat && library.Match.Current is { Ended: false } match)
        {
            Pilot(match);
            return false;
        }
        return MatchManager.MatchState == MatchManager.EMatchState.Result
            && GameObject.FindObjectOfType<MatchResultWindow>() is { IsOpened: true, Interactable: true };
    }

    private void Pilot(OfflineMatch match)
    {
        if (!ReferenceEquals(piloted, match))
        {
            piloted = match;
            // The hardest of the computer's levels plays for the human, so the road wins its matches.
            pilot = new ComputerOpponent(match, match.Tables, match.Tables.Difficulties.Length - 1, OfflineMatch.Human, new MatchRandom(match.Setup.Seed ^ 5))
            {
                PlayCommand = (slot, point) => MatchManager.MatchPlayCard((byte)slot, point.X, point.Y),
                MoveCommand = point =>
                {
                    MatchManager.HeroMove(new Vector3(point.X, 0f, point.Y), null);
                    return true;
                },
            };
        }
        pilot!.Think();
    }
}
