/*
 * Checks which clip each moment of the game plays, by running the game's own code for that moment
 * and reading what the silent audio device recorded. The constructor sets up the sound objects
 * over the host and archives of GamePictures and waits for both sound banks. Each theory row then
 * picks an action, runs it, steps the host once and compares the recorded plays.
 */
using Engine.Audio;
using Engine.Core;
using Halvern.Content;
using Halvern.Match;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Halvern.UI.Match;
using Halvern.Windows;
using Kestrune.Audio;

namespace Halvern.Tests.Content;

/// <summary>The moments of the game sound the events the built archives make for them.</summary>
public sealed class GameSoundsTests : IDisposable
{
    private readonly GamePictures game = new();
    private readonly NullAudioDevice device;
    /// <summary>
    /// Stands after game because initialisers run in textual order, so the host is up when this
    /// object is made.
    /// </summary>
    private readonly GameObject hud = new("hud");

    public GameSoundsTests()
    {
        // The cast throws if the host runs on another device; the tests need this one for its list
        // of plays.
        device = (NullAudioDevice)AudioSystem.For(game.Host).Device;
        var mixer = new AudioMixer("Effects");
        mixer.AddGroup("UI");
        var sounds = new GameObject("sounds");
        sounds.AddComponent<SoundManager>().sfxMaster = mixer;
        sounds.AddComponent<TapSounds>();
        // The match's sounds stand on the head-up display, which also reads both archives as it comes up.
        hud.AddComponent<MatchSounds>();
        // The archives load over several frames. One known clip from each bank shows that both are
        // ready; a moment triggered sooner could find no clip to play.
        game.StepUntil(() => SoundBank.Interface.Find(SoundBank.CardPick) is not null && SoundBank.Match.Find(MatchSounds.Death) is not null, "the sound archives");
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Sets only the type and leaves the other data at defaults, because the type is what separates
    /// the three death sounds checked below.
    /// </summary>
    private static MatchEntity Entity(TargetType type)
    {
        var entity = new MatchEntity();
        entity.Setup(7, new MatchEntityData(default(DllMatchEntityData)) { type = type }, null);
        return entity;
    }

    /// <summary>
    /// Calls the click handler directly with a bare event, so no pointer or hit test is involved
    /// and interactable alone decides the outcome.
    /// </summary>
    private static void Tap(bool interactable)
    {
        var button = new GameObject("button").AddComponent<Engine.UI.Button>();
        button.interactable = interactable;
        button.OnPointerClick(new Engine.EventSystems.PointerEventData(new GameObject("events").AddComponent<Engine.EventSystems.EventSystem>()));
    }

    /// <summary>
    /// Each row pairs a moment with its clip name without the extension. The moment text is also
    /// the key of the switch in the test, so the two must match word for word.
    /// </summary>
    public static TheoryData<string, string> Moments => new()
    {
        { "a button is tapped", "click" },
        { "a hand card is picked up", "cardpick" },
        { "a chest's lid lifts", "chestopen" },
        { "a hand card is played", "carddrop" },
        { "a reward is shown", "reward" },
        { "the last ten seconds are counted", "countdown" },
        { "a unit dies", "death" },
        { "a tower falls", "towerdestroyed" },
        { "a building is destroyed", "explosion" },
        { "a match is won", "victory" },
        { "a match is lost", "defeat" },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_plays_its_own_sound(string moment, string sound)
    {
        // The arms only build the action; nothing plays until happen runs. The last arm serves the
        // lost match and also takes any text not listed, so a new row needs an arm of its own.
        Action happen = moment switch
        {
            "a button is tapped" => () => Tap(interactable: true),
            "a hand card is picked up" => () => new GameObject("card").AddComponent<InGameCardDraggable>()
                .InitDragging(new Engine.EventSystems.PointerEventData(new GameObject("events").AddComponent<Engine.EventSystems.EventSystem>())),
            "a chest's lid lifts" => () => new GameObject("chest").AddComponent<ChestWidget>().OpenLid(),
            "a hand card is played" => () => new GameObject("card").AddComponent<InGameCard>().OnDropAccepted(),
            "a reward is shown" => () => Kestrune.UI.View.WindowRoot.Create<PopupReward>().Open(),
            "the last ten seconds are counted" => () =>
            {
                var counter = new GameObject("count");
                // The object stays inactive while the component is added, so bank and soundName
                // are set before it is switched on.
                counter.SetActive(false);
                var count = counter.AddComponent<Counter>();
                (count.bank, count.soundName) = (SoundBank.Match, MatchSounds.Countdown);
                counter.SetActive(true);
            },
            "a unit dies" => () => Entity(TargetType.Mobile).Die(1),
            "a tower falls" => () => Entity(TargetType.Static).Die(1),
            "a building is destroyed" => () => Entity(TargetType.Building).Die(1),
            "a match is won" => () => SoundBank.Match.Play(MatchSounds.Sting(MatchResultWindow.EMatchResult.win)!),
            _ => () => SoundBank.Match.Play(MatchSounds.Sting(MatchResultWindow.EMatchResult.lose)!),
        };

        happen();
        game.Host.Step();

        // The whole list is compared, so a second sound fails the test as much as a wrong one: a
        // tap must give click.wav and nothing else.
        Assert.Equal([sound + ".wav"], device.Plays.Select(p => p.Clip.name));
    }

    [Fact]
    public void A_draw_has_no_sting_a_disabled_button_taps_silently_and_a_unit_dying_after_the_display_is_gone_is_silent()
    {
        Assert.Null(MatchSounds.Sting(MatchResultWindow.EMatchResult.draw));
        Tap(interactable: false);
        // The same death plays a sound in the theory above; the only difference here is that the
        // object holding MatchSounds is inactive.
        hud.SetActive(false);
        Entity(TargetType.Mobile).Die(1);
        game.Host.Step();
        Assert.Empty(device.Plays);
    }
}
