using System.Numerics;
using System.Text.Json;
using Engine.Animation;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvern.Match.Ammo;
using Halvern.Unit;
using Kestrune.Sprites;
using Kestrune.StateMachine.Animation;

namespace Halvern.Match;

/// <summary>
/// Builds the battlefield's templates (inactive objects that pools clone): units with their sprite players, states
/// and muzzles, shots (bullets, beams, bursts), buff visuals and deployments, drawn as plain readable figures. The
/// content's template builders "unit", "shot", "buffVisual" and "deployment" build through here.
/// </summary>
public static partial class BattlefieldTemplates
{
    public const string UnitBuilder = "unit";
    public const string ShotBuilder = "shot";
    public const string BuffBuilder = "buffVisual";
    public const string DeploymentBuilder = "deployment";

    /// <summary>Pixels per world unit of the unit figures (a 48-pixel figure stands 1.2 units tall).</summary>
    public const float PixelsPerUnit = 40f;

    /// <summary>The state paths of a figure, in the order the sprite builders below index them.</summary>
    private static readonly string[] States = ["Idle", "Move", "PreShot", "Shot", "Attack", "Spawn", "Dead", "Placement", "Turn"];

    /// <summary>
    /// Registers the four builders on a registry; <paramref name="assets"/> answers a reference ("archive:asset", or an
    /// asset name in the archive being built) with the sprite animation or picture it names, or null.
    /// </summary>
    public static void Register(TemplateBuilderRegistry registry, Func<string, object?> assets)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(assets);
        if (!registry.IsRegistered(UnitBuilder))
        {
            registry.Register(UnitBuilder, t => Unit(t, assets));
            registry.Register(ShotBuilder, t => Shot(t, assets));
            registry.Register(BuffBuilder, t => BuffVisual(t, assets));
            registry.Register(DeploymentBuilder, t => Deployment(t, assets));
        }
    }

    private static int Size(TemplateAsset t, string key, int fallback) =>
        t.TryGetProperty(key, out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out int v) ? v : fallback;

    /// <summary>The kind of shot a skill asset shows when its template does not say: chains are beams, the salvo of the gyrocopter a burst.</summary>
    public static ShotKind ShotKindFor(string asset) => asset.ToLowerInvariant() switch
    {
        "ammo_voltbeam" or "ammo_sprocketarc" => ShotKind.Beam,
        "ammo_gyro" => ShotKind.Burst,
        "ammo_boilerbomb" or "ammo_flask" or "ammo_mortar" or "ammo_chillflask" or "ammo_zepbomb" or "ammo_miasmadart" => ShotKind.Arc,
        _ => ShotKind.Bullet,
    };

    /// <exception cref="FormatException">The colour is not #RRGGBB or #RRGGBBAA; the message names the template.</exception>
    private static Color ParseColor(TemplateAsset t, string key, Color fallback)
    {
        var hex = t.GetString(key);
        if (hex.Length == 0)
        {
            return fallback;
        }
        if ((hex.Length is 7 or 9) && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v))
        {
            if (hex.Length == 7)
            {
                v = (v << 8) | 255;
            }
            return new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        }
        throw new FormatException($"template '{t.Name}': {key} '{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
    }

    private static GameObject Root(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static (GameObject Go, SpriteRenderer Renderer, SpriteAnimationPlayer Player) Player(string name, Transform parent, SpriteAnimation? first)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sharedMaterial = UnitSprite.GetUnitMaterial(false, true, false);
        renderer.color = UnitSprite.BaseColor;
        var player = go.AddComponent<SpriteAnimationPlayer>();
        player.spriteAnimation = first;
        player.loop = true;
        return (go, renderer, player);
    }

    private static Transform Locator(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>The animations of one sprite player ("Main" or "Shot") of a figure, by <see cref="States"/>; null where the figure has none.</summary>
    private static SpriteAnimation?[] Look(string figures, string player, Func<string, object?> assets)
    {
        var look = new SpriteAnimation?[States.Length];
        for (int i = 0; i < States.Length; i++)
        {
            look[i] = assets(figures + ":" + player + "." + States[i]) as SpriteAnimation;
        }
        return look;
    }

    private static AnimationStateConfiguration Config(SpriteAnimation? a) => new(a, null, null, null);

    /// <summary>
    /// A unit template from its archive's template: the kind ("character", "tower", "tank", "spell"), the figure size
    /// in pixels and the archive holding the figure's animations ("figures"), which must hold every state the kind plays.
    /// </summary>
    /// <exception cref="FormatException">The kind is unknown or an animation is missing; the message names the template.</exception>
    public static GameObject Unit(TemplateAsset t, Func<string, object?> assets)
    {
        string asset = t.GetString("asset", t.Name);
        var kindText = t.GetString("figure", "character");
        if (!Enum.TryParse<UnitKind>(kindText, true, out var kind) || !Enum.IsDefined(kind))
        {
            throw new FormatException($"template '{t.Name}': unknown figure kind '{kindText}'");
        }
        var figures = t.GetString("figures");
        var main = Look(figures, "Main", assets);
        var turret = kind == UnitKind.Tank ? Look(figures, "Shot", assets) : null;
        int[] needed = kind switch
        {
            UnitKind.Spell => [0, 5, 6, 7],
            UnitKind.Tank => [0, 1, 5, 6, 7],
            _ => [0, 1, 2, 3, 4, 5, 6, 7, 8],
        };
        foreach (int i in needed)
        {
            _ = main[i] ?? throw new FormatException($"template '{t.Name}': archive '{figures}' has no animation 'Main.{States[i]}'");
        }
        foreach (int i in turret is null ? [] : new[] { 0, 2, 3, 4, 8 })
        {
            _ = turret![i] ?? throw new FormatException($"template '{t.Name}': archive '{figures}' has no animation 'Shot.{States[i]}'");
        }
        var unit = Unit(asset, kind, Size(t, "figureSize", 48), main, turret);
        DressUnit(unit, t, assets);
        return unit;
    }

    /// <summary>A unit without pictures (an asset no archive holds): it still shoots, is hit and dies, unseen.</summary>
    public static GameObject PlainUnit(string asset)
    {
        var root = Root(asset);
        root.AddComponent<MatchEntityShot>();
        root.AddComponent<SphereCollider>().radius = 0.5f;
        return root;
    }

    /// <summary>A unit template: its scene object (shooting when it has a weapon), sprite of its kind, player "Main", collider, muzzles.</summary>
    private static GameObject Unit(string asset, UnitKind kind, int size, SpriteAnimation?[] look, SpriteAnimation?[]? turretLook)
    {
        var root = Root(asset);
        var (main, _, mainPlayer) = Player("Main", root.transform, look[0]);
        float height = size / PixelsPerUnit;
        var muzzle = Locator("Muzzle", main.transform, new Vector3(0f, height * 0.45f, 0f));
        var hit = Locator("Hit", root.transform, new Vector3(0f, height * 0.4f, 0f));
        SpriteAnimationPlayer? turret = null;
        if (turretLook is not null)
        {
            var (shot, shotRenderer, shotPlayer) = Player("Shot", main.transform, turretLook[0]);
            shot.transform.localPosition = new Vector3(0f, height * 0.35f, 0f);
            shotRenderer.sortingOrder = 1;
            muzzle.SetParent(shot.transform, false);
            muzzle.localPosition = new Vector3(0f, height * 0.2f, 0f);
            turret = shotPlayer;
        }
        MatchEntityScene scene = kind == UnitKind.Spell ? root.AddComponent<MatchEntityScene>() : root.AddComponent<MatchEntityShot>();
        scene.mainSpritePlayer = mainPlayer;
        scene.hitLocation = hit;
        scene.statusBarOffset = height + 0.4f;
        if (scene is MatchEntityShot shooter)
        {
            shooter.shotPlayer = turret;
        }
        UnitSprite sprite = kind switch
        {
            UnitKind.Tank => Tank(root, look, turretLook!),
            UnitKind.Tower => Tower(root, look),
            UnitKind.Spell => Spell(root, look),
            _ => Character(root, look),
        };
        sprite.projectileLocators = [muzzle];
        sprite.locators = [hit];
        sprite.hitEffect = HitFlash;
        sprite.inRangeEffect = InRangePulse;
        root.AddComponent<SphereCollider>().radius = 0.5f;
        return root;
    }

    private static CharacterUnitSprite Character(GameObject root, SpriteAnimation?[] l)
    {
        var s = root.AddComponent<CharacterUnitSprite>();
        s.CharacterIdle = Config(l[0]);
        s.CharacterIdleTarget = Config(l[0]);
        s.CharacterMove = Config(l[1]);
        s.CharacterPreShot = Config(l[2]);
        s.CharacterShot = Config(l[3]);
        s.CharacterPreAttack = Config(l[2]);
        s.CharacterAttack = Config(l[4]);
        s.CharacterPostAttack = Config(l[8]);
        s.CharacterSpawn = Config(l[5]);
        s.CharacterDead = Config(l[6]);
        s.CharacterPlacement = Config(l[7]);
        return s;
    }

    private static TankUnitSprite Tank(GameObject root, SpriteAnimation?[] chassis, SpriteAnimation?[] turret)
    {
        var s = root.AddComponent<TankUnitSprite>();
        s.ChassisIdle = Config(chassis[0]);
        s.ChassisMove = Config(chassis[1]);
        s.ChassisSpawn = Config(chassis[5]);
        s.ChassisDead = Config(chassis[6]);
        s.ChassisPlacement = Config(chassis[7]);
        s.TurretIdle = Config(turret[0]);
        s.TurretMove = Config(turret[0]);
        s.TurretIdleTarget = Config(turret[0]);
        s.TurretPreShot = Config(turret[2]);
        s.TurretShot = Config(turret[3]);
        s.TurretPreAttack = Config(turret[2]);
        s.TurretAttack = Config(turret[4]);
        s.TurretPostAttack = Config(turret[8]);
        return s;
    }

    private static LaserTowerUnitSprite Tower(GameObject root, SpriteAnimation?[] l)
    {
        var s = root.AddComponent<LaserTowerUnitSprite>();
        s.Idle = Config(l[0]);
        s.IdleTarget = Config(l[0]);
        s.IdleToTarget = Config(l[8]);
        s.TargetToIdle = Config(l[8]);
        s.PreShot = Config(l[2]);
        s.Shot = Config(l[3]);
        s.PreAttack = Config(l[2]);
        s.Attack = Config(l[4]);
        s.PostAttack = Config(l[8]);
        s.Spawn = Config(l[5]);
        s.Dead = Config(l[6]);
        s.Placement = Config(l[7]);
        return s;
    }

    private static SpellUnitSprite Spell(GameObject root, SpriteAnimation?[] l)
    {
        var s = root.AddComponent<SpellUnitSprite>();
        s.SpellIdle = Config(l[0]);
        s.SpellSpawn = Config(l[5]);
        s.SpellDead = Config(l[6]);
        s.SpellPlacement = Config(l[7]);
        return s;
    }

    /// <summary>The flash of a hit: white doubled down to the base tint over 0.25 s.</summary>
    public static readonly UnitSpriteColorEffect HitFlash = new()
    {
        startColor = new Color(1.6f, 1.6f, 1.6f, 1f),
        endColor = Color.white,
        interpolation = AnimationCurve.Linear(0f, 0f, 0.25f, 1f),
    };

    /// <summary>The pulse held while a placing preview has the unit in range.</summary>
    public static readonly UnitSpriteColorEffect InRangePulse = new()
    {
        startColor = Color.white,
        endColor = new Color(1.4f, 1.2f, 0.6f, 1f),
        interpolation = AnimationCurve.EaseInOut(0f, 0f, 0.6f, 1f),
        loop = true,
    };
}
