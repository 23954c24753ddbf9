/*
 * Builds an arena whose audio device only records, and checks which clips were played, where and
 * how many at once. Step advances one hand-driven clock together with the host, and the match and
 * its ammunition read that same clock, so skill times can be set to the frame. Most tests call
 * OpenMatch first, place entities with Add, step, and compare Heard with an exact list. The busy
 * fight runs a skirmish on the arena instead and measures voices and allocations.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Halvern.Content;
using Halvern.Match;
using Halvern.Match.Ammo;
using Halvern.Tests.Content;
using Halvern.UI.Match;
using Kestrune.Audio;

namespace Halvern.Tests.Battlefield;

/// <summary>
/// The battlefield's moments heard through the built sound archives: units and spells arriving, shots by weapon, hits,
/// and a busy fight that stays within its voices and allocates nothing for them.
/// </summary>
public sealed class BattleSoundsTests : IDisposable
{
    private readonly GamePictures game = new();
    private readonly NullAudioDevice device;
    private readonly SoundManager sounds;
    private readonly MatchSceneHandler arena;
    private readonly BattlefieldContent content;
    /// <summary>
    /// Match time in seconds, moved only by Step.
    /// </summary>
    private double clock;
    /// <summary>
    /// Shared by entities and deployments, so no two objects in a test get the same ID.
    /// </summary>
    private ulong nextId = 500;

    public BattleSoundsTests()
    {
        // This device keeps a record of each play, which is what the assertions read.
        device = (NullAudioDevice)AudioSystem.For(game.Host).Device;
        sounds = new GameObject("sounds").AddComponent<SoundManager>();
        new GameObject("hud").AddComponent<MatchSounds>();
        arena = ArenaScene.Build("gearworks", File.ReadAllText(BattlefieldWorld.ArenaFile("gearworks")));
        content = BattlefieldContent.Install();
        // The lambda reads the field on each call, so a step is seen at once.
        MatchAmmoScene.Clock = () => clock;
        // The tests compare exact lists of clips, so the match sounds must be loaded before
        // anything happens.
        game.StepUntil(() => SoundBank.Match.Find(MatchSounds.Deploy) is not null, "the match sounds");
    }

    /// <summary>
    /// The content, the match and the clock are static and would leak into the next test. The game
    /// with its host goes last, since the others were built on it.
    /// </summary>
    public void Dispose()
    {
        BattlefieldContent.Uninstall();
        MatchGame.FreeInstance();
        MatchAmmoScene.Clock = null;
        game.Dispose();
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Moved before the host steps, so the frame already sees its own time; 60 steps make
            // one second.
            clock += 1.0 / 60.0;
            game.Host.Step(1, 1f / 60f);
        }
    }

    /// <summary>
    /// Opens a match between a human on team 0 and a bot on team 1. Their owner values, 0 and 1,
    /// are the player IDs that Add and the spell deployment use.
    /// </summary>
    private void OpenMatch()
    {
        Halvern.Manager.MatchManager.LocalMatchClock = () => clock;
        MatchGame.CreateMatchInstance(new MatchInstanceData { mapId = 30, leagueId = 101 });
        new MatchPlayer().Setup(1, new MatchPlayerData { name = "me", owner = 0, teamId = 0, titanId = 90, isHuman = true });
        new MatchPlayer().Setup(2, new MatchPlayerData { name = "bot", owner = 1, teamId = 1, titanId = 91, aiId = 1 });
        MatchGame.Instance()!.ShowScene();
    }

    /// <summary>
    /// Places an entity for the human or the bot, facing the other side along y. With the default
    /// spawn lock of 0 it is expected to stand there silently; the arrival test passes 1.0 for
    /// units that should be heard.
    /// </summary>
    private MatchEntity Add(string asset, bool human, Vector2 at, double spawnLock = 0)
    {
        var id = nextId++;
        var data = new DllMatchEntityData { staticId = 1001, playerId = human ? 0u : 1u, objectId = id, targetable = 1, spawnLockTime = spawnLock };
        var entity = new MatchEntity();
        entity.SetTransform(at, new Vector2(0f, human ? -1f : 1f));
        entity.Setup(id, new MatchEntityData(data) { assetId = asset, viewVolume = 0.5f }, new MatchEntityAttributes { health = 100, maxhealth = 100, targetable = true });
        return entity;
    }

    /// <summary>
    /// Clip names in the order they were played, since the records were last cleared.
    /// </summary>
    private string[] Heard() => device.Plays.Select(p => p.Clip.name).ToArray();

    /// <summary>
    /// Unit, its ammunition and the clip expected. Weapons of one kind share a clip, for example
    /// both the rifle and the gyrocopter use shot.wav.
    /// </summary>
    public static TheoryData<string, string, string> Weapons => new()
    {
        { "Rifleman", "ammo_rifle", "shot.wav" },
        { "Gyrocopter", "ammo_gyro", "shot.wav" },
        { "SparkWasp", "ammo_spark", "shotbolt.wav" },
        { "VoltAdept", "ammo_voltbeam", "shotbolt.wav" },
        { "Lobber", "ammo_flask", "shotarc.wav" },
        { "MortarNest", "ammo_mortar", "shotarc.wav" },
        { "Zeppelin", "ammo_zepbomb", "shotbomb.wav" },
        { "MiasmaAlchemist", "ammo_miasmadart", "shotdart.wav" },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void A_shot_sounds_its_weapon_as_it_leaves_and_its_hit_as_it_lands(string unit, string ammunition, string sound)
    {
        OpenMatch();
        var shooter = Add(unit, true, new Vector2(0f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -2f));
        Step(30);
        // Drops whatever the setup played, so the lists below hold only the shot and the hit.
        device.ClearRecords();
        shooter.SetTarget(0, target, clock);
        // The shot starts 0.2 s from now, which is 12 frames. After 6 frames nothing may be heard;
        // the 30 after that reach 0.6 s, the end of the skill.
        shooter.UseSkill(0, new MatchSkillData { assetId = ammunition, salve = 1, maxSalves = 1, start = clock + 0.2, end = clock + 0.6 }, target);
        Step(6);
        Assert.Empty(Heard());

        Step(30);
        Assert.Equal([sound], Heard());
        // The damage is dealt by hand and no frame is stepped, so the hit has to sound within this
        // call.
        target.TakeDamage(0, ammunition, 10);
        Assert.Equal([sound, "hit.wav"], Heard());
    }

    [Fact]
    public void A_cards_units_and_a_spell_arrive_with_the_deploy_sound_and_towers_and_heroes_stand_silently()
    {
        OpenMatch();
        // Neither of these has a spawn lock, so they count as already standing.
        Add("Watchtower", false, new Vector2(4f, -10f));
        Add("Commando", true, new Vector2(0f, 13.5f));
        Step(2);
        Assert.Empty(Heard());

        // Three riflemen of one card land in one frame: one deploy, not three on top of each other.
        for (int i = 0; i < 3; i++)
        {
            Add("Rifleman", true, new Vector2(i - 1f, 5f), spawnLock: 1.0);
        }
        Step(30);
        new MatchDeployment().Setup(nextId++, new MatchDeploymentData { assetId = "BoilerBomb", playerId = 1, behaviour = "SinglePoint", behaviourAssetId = "deploy_boilerbomb" }, 3f, -4f);
        Step(1);

        // One sound for the three riflemen together and one for the spell.
        Assert.Equal(["deploy.wav", "deploy.wav"], Heard());
    }

    [Fact]
    public void Sounds_lean_to_the_side_of_the_view_they_happen_on()
    {
        OpenMatch();
        ArenaScene.Camera(null);
        Step(2);
        // Placement gives a pan, negative to the left, and a volume. The far point has the same x
        // as the left one, so only its distance can make it quieter, and never below FarVolume.
        var (left, leftVolume) = MatchSounds.Placement(new Vector2(-7f, 0f));
        var (right, _) = MatchSounds.Placement(new Vector2(7f, 0f));
        var (middle, _) = MatchSounds.Placement(new Vector2(0f, 0f));
        var (_, farVolume) = MatchSounds.Placement(new Vector2(-7f, -12f));

        Assert.InRange(left, -MatchSounds.PanWidth, -0.1f);
        Assert.InRange(right, 0.1f, MatchSounds.PanWidth);
        Assert.InRange(middle, -0.05f, 0.05f);
        Assert.True(farVolume < leftVolume && farVolume >= MatchSounds.FarVolume, $"far {farVolume}, near {leftVolume}");
    }

    [Fact]
    public void A_busy_fight_keeps_its_voices_few_and_its_sounds_allocate_nothing_per_frame()
    {
        var skirmish = new GameObject("Skirmish").AddComponent<BattlefieldSkirmish>();
        skirmish.perSide = 10;
        skirmish.immortal = true;
        skirmish.Begin(arena.header.descs.OfType<MatchSceneEntityDesc>().ToList());
        // 50 seconds of fighting before the measurement, so that what is created on first use is
        // not counted.
        Step(3000);
        int played = device.PlayCount;
        // Counts this thread's allocations only, but includes the test's own, so the loop below
        // must not allocate either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int mostVoices = 0;
        for (int i = 0; i < 600; i++)
        {
            Step(1);
            mostVoices = Math.Max(mostVoices, device.ActiveVoices.Count);
        }
        // Taken before the assertions, whose message strings allocate.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // More than 50 plays in the 600 measured frames show that the zero bytes do not come from
        // silence.
        Assert.True(device.PlayCount > played + 50, $"the fight sounded ({device.PlayCount - played} plays in 10 s)");
        Assert.Equal(0, bytes);
        Assert.InRange(mostVoices, 1, sounds.voicesPerTrack);
        Assert.Contains(device.Plays, p => p.Pan < -0.1f);
        Assert.Contains(device.Plays, p => p.Pan > 0.1f);
        skirmish.End();
    }
}
