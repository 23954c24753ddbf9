using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Manager;
using Halvern.Offline;
using Halvern.Offline.Match;
using Halvern.UI.Match;
using Halvern.Windows.Automation;

namespace Halvern.Desktop;

/// <summary>
/// "autoplay match FRAMES" in a scripted run of the game: plays the human side of the running match with the
/// computer's own logic through the commands a player's drags and taps send, then presses Continue on the result
/// at its real control. Done once the lobby is back.
/// </summary>
public sealed class MatchAutoplay
{
    public const string Name = "match";

    // Frames the result stays up before Continue, so a picture of it can be taken.
    private const int ResultFrames = 60;

    private readonly OfflineLibrary library;
    private ComputerOpponent? pilot;
    private OfflineMatch? piloted;
    private int resultFrames;
    private bool continued;

    private MatchAutoplay(OfflineLibrary library) => this.library = library;

    /// <summary>Offers the player to scripted runs for as long as the game runs.</summary>
    public static IDisposable Register(OfflineLibrary library)
    {
        MatchAutoplay? current = null;
        return ScriptAutoplay.Register(Name, bot =>
        {
            // Each "autoplay match" step plays one match from where it stands.
            current ??= new MatchAutoplay(library);
            if (!current.Step(bot))
            {
                return false;
            }
            current = null;
            return true;
        });
    }

    private bool Step(BotInputModule bot)
    {
        var state = PluginManager.MachineState;
        if (continued)
        {
            return state == "lobby" && library.State == "lobby";
        }
        if (state != "match")
        {
            return false;
        }
        if (MatchManager.MatchState == MatchManager.EMatchState.Combat && library.Match.Current is { Ended: false } match)
        {
            Pilot(match);
            return false;
        }
        if (MatchManager.MatchState == MatchManager.EMatchState.Result
            && GameObject.FindObjectOfType<MatchResultWindow>() is { IsOpened: true, Interactable: true, continueButton: { } button }
            && resultFrames++ >= ResultFrames)
        {
            continued = bot.PressAt(RectTransformUtility.ScreenCenter(button.gameObject));
        }
        return false;
    }

    private void Pilot(OfflineMatch match)
    {
        if (!ReferenceEquals(piloted, match))
        {
            piloted = match;
            pilot = new ComputerOpponent(match, match.Tables, match.Setup.Difficulty, OfflineMatch.Human, new MatchRandom(match.Setup.Seed ^ 5))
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
