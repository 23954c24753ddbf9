using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Halvern.Manager;
using Halvern.Match;
using Halvern.UI.Match;
using Halvern.Offline;
using Halvern.Offline.Match;

namespace Halvern.Desktop;

/// <summary>
/// Drives the test entry frame by frame: past the first battle to the login screen, the login by id, the training
/// request, the autopilot's plays through the real commands, Continue on the result, and the lines printed at the end.
/// </summary>
public sealed class MatchVsBotDriver : Behaviour, IUpdate
{
    private OfflineLibrary? library;
    private EngineHost? host;
    private int difficulty;
    private bool autopilot;
    private bool quitWhenDone;
    private bool loginAsked;
    private bool enteredLogin;
    private int textWait;
    private bool requested;
    private bool resultShown;
    private int resultFrames;
    private ComputerOpponent? pilot;
    private OfflineMatch? piloted;

    private readonly Dictionary<string, int> shown = new(StringComparer.Ordinal);

    // The presentation of the head-up display: its clock, and the frames since the display opened.
    private HostTimeProvider? presentClock;
    private bool countdownSkipped;
    private int hudFrames;
    private Vector2 dragFrom;
    private Vector2 dragTo;

    /// <summary>Frames after the display opened when the held drag starts, moves, and is let go.</summary>
    public const int DragStart = 120;
    public const int DragMoves = 12;
    public const int DragRelease = 300;

    /// <summary>The pointer the presentation drags with.</summary>
    private const int DragPointer = 7;

    public bool Finished { get; private set; }

    /// <summary>Saves the next frame under a name (the window's screenshots); null: no pictures.</summary>
    public Action<string>? Shots { get; set; }

    /// <summary>Presents the head-up display over the live match instead of playing it to its end.</summary>
    internal void PresentHud(HostTimeProvider clock)
    {
        presentClock = clock;
        quitWhenDone = false;
    }

    public void Setup(OfflineLibrary offline, int level, bool autopilotOn, bool quit, EngineHost engine)
    {
        library = offline;
        difficulty = level;
        autopilot = autopilotOn;
        quitWhenDone = quit || autopilotOn;
        host = engine;
    }

    public void Update()
    {
        if (library is null || Finished)
        {
            return;
        }
        if (presentClock is not null)
        {
            // Loads and the login answer land within the frame, whatever the machine's load.
            host?.MainThread.WaitForBackgroundWork(HeadlessHost.BackgroundWorkTimeout);
        }
        var state = PluginManager.MachineState;
        if (state is "intro" or "tutorial" && !enteredLogin && library.State is "intro" or "")
        {
            enteredLogin = LoginManager.EnterLoginScreen() || enteredLogin;
        }
        if (state == "login" && library.State == "login" && !loginAsked)
        {
            loginAsked = true;
            if (!LoginManager.UserIdLogin("match-vs-bot-" + Guid.NewGuid().ToString("N")))
            {
                Console.Error.WriteLine("match-vs-bot: the library refused the login by id" + string.Join("; ", library.Warnings.TakeLast(2)));
            }
        }
        if (state == "lobby" && library.State == "lobby" && !requested)
        {
            // Leaving the intro at once cancelled its load of the text tables: they load here before the match.
            if (Kestrune.Localisation.Localisation.LoadedLanguage is null && textWait++ < 600)
            {
                if (textWait == 1)
                {
                    LoadTexts();
                }
                return;
            }
            requested = true;
            DllUtil.SendJsonRPC("RequestTraining", "{\"diff\":" + difficulty.ToString(CultureInfo.InvariantCulture) + "}");
            return;
        }
        if (state == "match" && presentClock is not null)
        {
            PresentHudFrame();
            return;
        }
        if (state == "match")
        {
            Pilot();
            Result();
            Pictures();
        }
        if (resultShown && state == "lobby" && library.State == "lobby")
        {
            Finished = true;
            if (quitWhenDone)
            {
                host?.Application.Quit();
            }
        }
    }

    private void PresentHudFrame()
    {
        if (!countdownSkipped && MatchManager.MatchState == MatchManager.EMatchState.Counter && MatchManager.MatchTime > 0)
        {
            countdownSkipped = true;
            presentClock!.Offset += TimeSpan.FromSeconds(MatchManager.MatchTime);
        }
        var window = GameObject.FindObjectOfType<MatchWindow>();
        if (window is null || !window.IsOpened || MatchManager.MatchState != MatchManager.EMatchState.Combat
            || Engine.EventSystems.EventSystem.current is not { } events || BattlefieldCamera.Find() is not { } camera)
        {
            return;
        }
        hudFrames++;
        if (hudFrames == DragStart - 10)
        {
            Shots?.Invoke("match-window.png");
        }
        else if (hudFrames == DragStart + DragMoves + 60)
        {
            Shots?.Invoke("match-window-drag.png");
        }
        else if (hudFrames == DragRelease + 60 && Shots is not null)
        {
            // A picture run ends once the dropped card is on the field.
            Finished = true;
            host?.Application.Quit();
        }
        if (hudFrames == DragStart && window.deck.Length > 0)
        {
            dragFrom = Engine.UI.RectTransformUtility.ScreenCenter(window.deck[0].gameObject);
            var cell = camera.WorldToScreenPoint(new Vector3(-4.5f, 0f, 8.5f));
            dragTo = new Vector2(cell.X, cell.Y);
            events.InjectPointerDown(DragPointer, dragFrom);
            Console.WriteLine(FormattableString.Invariant($"match-window: a drag of card 0 is held from frame {Engine.Timing.Time.frameCount + DragMoves} to {Engine.Timing.Time.frameCount + DragRelease - DragStart}"));
        }
        else if (hudFrames > DragStart && hudFrames <= DragStart + DragMoves)
        {
            events.InjectPointerMove(DragPointer, Vector2.Lerp(dragFrom, dragTo, (hudFrames - DragStart) / (float)DragMoves));
        }
        else if (hudFrames == DragRelease)
        {
            events.InjectPointerUp(DragPointer, dragTo);
        }
    }

    private void Pilot()
    {
        if (!autopilot || library!.Match.Current is not { } match || MatchManager.MatchState != MatchManager.EMatchState.Combat)
        {
            return;
        }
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

    private void Result()
    {
        if (MatchManager.MatchState != MatchManager.EMatchState.Result || resultShown)
        {
            return;
        }
        var window = GameObject.FindObjectOfType<MatchResultWindow>();
        if (window is null || !window.IsOpened)
        {
            return;
        }
        if (resultFrames++ == 0)
        {
            Print(MatchManager.lastMatchResult ?? MatchManager.GetMatchResult());
        }
        if (autopilot && resultFrames > 90 && window.continueButton is { } button)
        {
            resultShown = true;
            button.onClick.Invoke();
        }
        else if (!autopilot)
        {
            resultShown = true;
        }
    }

    // Each screen is pictured once, a moment after it has opened.
    private void Pictures()
    {
        if (Shots is null)
        {
            return;
        }
        // The loading screen once it has been open a few frames, its bar and line drawn: a state, not a moment.
        Picture<Halvern.Windows.LoadingScreen>("match-loading.png", 10);
        // The versus screen's intro is its opening: it leaves as soon as it is fully open.
        Picture<Halvern.UI.Match.MatchIntroWindow>("match-countdown.png", 12, whileOpening: true);
        Picture<MatchWindow>("match-hud.png", 120);
        Picture<MatchResultWindow>("match-result.png", 20);
    }

    private static void LoadTexts()
    {
        if (Kestrune.Localisation.Localisation.LoadedLanguage is null && Halvern.Content.ContentInstancier.loader is { } loader)
        {
            // The language the player chose last, as the game's intro loads it.
            Kestrune.Localisation.Localisation.Init(Halvern.Account.IntroLoadingPresenter.StoredLanguage(),
                new Kestrune.Localisation.XmlLocalizerFactory(loader, "localisation/")).Run();
        }
    }

    private void Picture<T>(string name, int after, bool whileOpening = false)
        where T : Kestrune.UI.View.View
    {
        // The loading screen can close in the frame after it opened: any of them showing counts.
        var showing = false;
        foreach (var view in GameObject.FindObjectsOfType<T>())
        {
            showing |= view.IsOpened || ((after <= 1 || whileOpening) && view.IsOpening);
        }
        if (!showing)
        {
            return;
        }
        var frames = shown.GetValueOrDefault(name) + 1;
        shown[name] = frames;
        if (frames == after)
        {
            Shots!(name);
        }
        // Without the autopilot nobody plays on: a picture run ends once the display has been pictured.
        if (!autopilot && typeof(T) == typeof(MatchWindow) && frames == after + 2)
        {
            Finished = true;
            host?.Application.Quit();
        }
    }

    private void Print(MatchResultData result)
    {
        var human = result.players.FirstOrDefault(p => p.isHuman);
        var computer = result.players.FirstOrDefault(p => !p.isHuman);
        var winner = result.winnerTeamId == MatchResultData.NoWinner ? "draw" : result.winnerTeamId.ToString(CultureInfo.InvariantCulture);
        var humanStars = computer is null ? 0 : 3 - computer.towers;
        var computerStars = human is null ? 0 : 3 - human.towers;
        Console.WriteLine(FormattableString.Invariant($"match result: winner {winner}, stars {humanStars}-{computerStars}, time {result.time:0.0}, ko {(result.koWin ? "true" : "false")}"));
        Console.WriteLine(FormattableString.Invariant($"match stream: {library!.Match.StreamCount} reports, digest {library.Match.StreamDigest}"));
    }
}
