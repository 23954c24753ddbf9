/*
 * Keeps a list of fighters, each pairing a registry entity with the shot timing and hit count that
 * this class tracks for it. Begin installs the clocks and creates the match before Add puts in the
 * units, and Update then hands each frame's time to Step. Step advances the clock and walks the
 * list, taking targets from Nearest and passing landed hits to Hurt, which decides deaths. The
 * fallen stay in the list and are skipped, so it does not change while Step runs through it. End
 * takes everything down and frees the native texts that the shots point to.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Halvern.Manager;

namespace Halvern.Match;

/// <summary>
/// A small scripted fight over the match registry, on a local match clock: two rows of units march at each other,
/// aim, shoot and die as a simulation would report it (shots arrive through the same entry as the library's skill
/// reports, with the asset id as a zero-terminated text). The battlefield picture, the benchmark and the window
/// checks run it where no native match is running; it allocates nothing per frame once its pools have grown.
/// </summary>
public sealed class BattlefieldSkirmish : Behaviour, IUpdate
{
    public static readonly string[] Roster = { "Rifleman", "Cogling", "Brawler", "SparkWasp", "Lobber", "Gyrocopter", "MortarNest", "GearHound", "VoltAdept", "CopperSentinel" };

    private sealed class Fighter
    {
        /// <summary>
        /// The entity holds position, target and death; the other fields are the script's own
        /// bookkeeping around it.
        /// </summary>
        public MatchEntity entity = null!;
        /// <summary>
        /// The id of the shot this fighter fires, not of the unit itself; empty for one that never
        /// fires.
        /// </summary>
        public string assetId = string.Empty;
        /// <summary>
        /// Points to a native copy of assetId shared by all fighters with the same shot, so it is
        /// owned by assetTexts and not freed per fighter.
        /// </summary>
        public nint assetText;
        public double shotEnd;
        /// <summary>
        /// Reused for each shot's end, so that firing creates no new object.
        /// </summary>
        public MatchSkillEndData end = new();
        public bool firing;
        public double nextShot;
        /// <summary>
        /// Hits left, not damage points: Hurt takes one per hit, whatever damage is reported to the
        /// entity.
        /// </summary>
        public int health = 6;
        public double removeAt = double.MaxValue;
        public bool immortal;
    }

    private readonly List<Fighter> fighters = new();
    private readonly Dictionary<string, nint> assetTexts = new();
    private double clock;
    private ulong nextId = 100;

    /// <summary>Units per side.</summary>
    public int perSide = 6;

    /// <summary>Units never die (the benchmark keeps its count).</summary>
    public bool immortal;

    /// <summary>Nobody fires (units only walk and aim).</summary>
    public bool holdFire;

    /// <summary>Seconds the fight has run on its own clock.</summary>
    public double Clock => clock;

    public int Alive
    {
        get
        {
            int n = 0;
            foreach (var f in fighters)
            {
                if (!f.entity.IsDead())
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Sets up the registry with a human and a computer player, the arena's towers and two rows of units.</summary>
    public void Begin(IReadOnlyList<MatchSceneEntityDesc>? markers = null)
    {
        // Both clocks read the field on each call, so they follow Step without being set again.
        MatchManager.LocalMatchClock = () => clock;
        Halvern.Match.Ammo.MatchAmmoScene.Clock = () => clock;
        MatchGame.CreateMatchInstance(new MatchInstanceData { mapId = 30, leagueId = 101 });
        new MatchPlayer().Setup(1, new MatchPlayerData { name = "you", owner = 0, teamId = 0, titanId = 90, isHuman = true });
        new MatchPlayer().Setup(2, new MatchPlayerData { name = "bot", owner = 1, teamId = 1, titanId = 91, aiId = 1 });
        MatchGame.Instance()!.ShowScene();
        foreach (var m in markers ?? [])
        {
            var p = m.transform.position;
            string asset = m.entityId == 806 ? "MendingSpring" : "Watchtower";
            Add(asset, m.teamType == MatchSceneEntityDesc.TeamType.TeamB0, new Vector2(p.X, p.Z), tower: true);
        }
        // The ids 90 and 91 equal the titanId of the two players set up above; other units are
        // numbered from 100 up and cannot collide with them.
        Add("Commando", true, new Vector2(0f, 13.5f), tower: false, id: 90);
        Add("Ironhide", false, new Vector2(0f, -13.5f), tower: false, id: 91);
        MatchGame.Instance()!.ShowHeroes();
        for (int i = 0; i < perSide; i++)
        {
            // Centres each unit in an equal slice of a 15-wide front: with 6 per side, x runs from
            // -6.25 to 6.25 in steps of 2.5. The other side is mirrored, and odd units stand one
            // further back.
            float x = -7.5f + (15f * (i + 0.5f) / perSide);
            Add(Roster[i % Roster.Length], true, new Vector2(x, 6f + (i % 2)), tower: false);
            Add(Roster[(i + 3) % Roster.Length], false, new Vector2(-x, -6f - (i % 2)), tower: false);
        }
    }

    private unsafe void Add(string asset, bool human, Vector2 at, bool tower, ulong id = 0)
    {
        id = id == 0 ? nextId++ : id;
        var data = new DllMatchEntityData { staticId = tower ? 1100u : 1001u, playerId = human ? 0u : 1u, objectId = id, targetable = 1 };
        var entity = new MatchEntity();
        var entityData = new MatchEntityData(data) { assetId = asset, viewVolume = 0.6f, collisionVolume = tower ? 1.2f : 0.5f };
        entity.SetTransform(at, new Vector2(0f, human ? -1f : 1f));
        entity.Setup(id, entityData, new MatchEntityAttributes { health = 100, maxhealth = 100, targetable = true });
        // The immortal setting is copied here, so changing it after Begin does not reach fighters
        // already added. Towers are immortal regardless.
        var f = new Fighter { entity = entity, immortal = immortal || tower, health = tower ? 30 : 6 };
        f.assetId = asset switch
        {
            "Gyrocopter" => "ammo_gyro",
            "MortarNest" or "Lobber" => "ammo_mortar",
            "SparkWasp" => "ammo_spark",
            "VoltAdept" => "ammo_voltbeam",
            "Watchtower" => "ammo_watchtower",
            "MendingSpring" => string.Empty,
            _ => "ammo_rifle",
        };
        // One native copy per distinct shot id, made by the first fighter that needs it and kept
        // until the fight ends.
        if (f.assetId.Length > 0 && !assetTexts.TryGetValue(f.assetId, out f.assetText))
        {
            f.assetText = Marshal.StringToCoTaskMemUTF8(f.assetId);
            assetTexts[f.assetId] = f.assetText;
        }
        // Spreads the first shots over five start times, 0.5 to 1.3 seconds, so the rows do not
        // fire in unison.
        f.nextShot = 0.5 + (fighters.Count % 5 * 0.2);
        fighters.Add(f);
    }

    public void Update() => Step(Engine.Timing.Time.deltaTime);

    /// <summary>One frame of the fight: moves, aims, fires, ends shots, lands hits and removes the fallen.</summary>
    public void Step(float dt)
    {
        clock += dt;
        foreach (var f in fighters)
        {
            var e = f.entity;
            if (e.IsDead())
            {
                if (clock >= f.removeAt)
                {
                    // Pushes the time out of reach so the entity is discarded here only once,
                    // though its fighter is still visited each frame.
                    f.removeAt = double.MaxValue;
                    e.Discard();
                }
                continue;
            }
            var target = Nearest(f);
            e.SetTarget(0, target, clock);
            if (f.firing && clock >= f.shotEnd)
            {
                f.firing = false;
                f.end.time = clock;
                e.EndSkill(0, f.end);
                // The hit goes to the enemy nearest on this frame, which may differ from the one
                // aimed at when the shot left.
                if (target is not null && !target.IsDead())
                {
                    target.TakeDamage(0, f.assetId, 10);
                    Hurt(target);
                }
            }
            if (target is null)
            {
                continue;
            }
            var to = target.pos - e.pos;
            float d = to.Length();
            // Towers are told apart by asset because they must not walk; the spring has no shot
            // id, so its unit asset is checked.
            bool isTower = f.assetId is "ammo_watchtower" || e.data!.assetId is "MendingSpring";
            if (d > 4.5f && !isTower)
            {
                // Capped at the remaining distance so a unit stops at 4.5 and does not overshoot;
                // a 60th of a second moves it 0.02. The distance is above 4.5 here, so the vector
                // can be normalized.
                var step = Vector2.Normalize(to) * Math.Min(d - 4.5f, 1.2f * dt);
                e.SetTransform(e.pos + step, Vector2.Normalize(to));
            }
            else if (!holdFire && !f.firing && clock >= f.nextShot && f.assetId.Length > 0 && d <= 6f)
            {
                // Walkers get here only within 4.5, so the limit of 6 matters for towers alone.
                f.firing = true;
                f.nextShot = clock + 1.6;
                // Flight takes d / 12 seconds after a 0.35 wind-up: 0.725 in all at distance 4.5
                // and 0.85 at 6, well under the 1.6 between shots.
                f.shotEnd = clock + 0.35 + (d / 12f);
                var shot = new DllMatchSkillData
                {
                    assetId = f.assetText,
                    salve = 1,
                    maxSalves = 1,
                    value = 10,
                    start = clock + 0.35,
                    end = f.shotEnd,
                    dstPosX = target.pos.X,
                    dstPosY = target.pos.Y,
                };
                MatchManager.OnMatchUseSkillEntity(e.ctrlId, target.ctrlId, 0, shot);
            }
        }
    }

    private void Hurt(MatchEntity target)
    {
        foreach (var t in fighters)
        {
            if (t.entity == target)
            {
                // The immortal test comes first, so such a unit loses no hits. Others die on their
                // sixth and stay on the field two more seconds.
                if (!t.immortal && --t.health <= 0)
                {
                    target.Die(clock);
                    t.removeAt = clock + 2.0;
                }
                return;
            }
        }
    }

    /// <summary>
    /// Compares squared distances, which order the same without a root. On a tie the fighter added
    /// first wins; null means no living enemy is left.
    /// </summary>
    private MatchEntity? Nearest(Fighter f)
    {
        MatchEntity? best = null;
        float bestD = float.MaxValue;
        bool human = f.entity.player?.data.isHuman ?? false;
        foreach (var o in fighters)
        {
            var e = o.entity;
            // An entity without a player counts as the computer's side. The fighter itself is
            // passed over as one of its own side.
            if (e.IsDead() || (e.player?.data.isHuman ?? false) == human)
            {
                continue;
            }
            float d = Vector2.DistanceSquared(e.pos, f.entity.pos);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }

    /// <summary>Ends the fight: every unit leaves the field, the registry and the local clocks go.</summary>
    public void End()
    {
        MatchGame.Instance()?.HideScene();
        foreach (var f in fighters)
        {
            f.entity.Discard();
        }
        fighters.Clear();
        FreeAssetTexts();
        MatchGame.FreeInstance();
        MatchManager.LocalMatchClock = null;
        Halvern.Match.Ammo.MatchAmmoScene.Clock = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        fighters.Clear();
        // Covers destruction without End; after End the table is already empty and this does
        // nothing.
        FreeAssetTexts();
    }

    private void FreeAssetTexts()
    {
        foreach (var text in assetTexts.Values)
        {
            Marshal.FreeCoTaskMem(text);
        }
        // Forgetting the pointers keeps a second call from freeing them again.
        assetTexts.Clear();
    }
}
