using System.Numerics;
using Engine.Core;
using Halvern.Manager;
using Halvern.Content;
using Halvern.Match;
using Halvern.StaticData.Data;

namespace Halvern.UI.Match;

/// <summary>
/// The battlefield's sounds that no single window owns: a card's units or spell arriving, each shot by its weapon, each
/// hit, and a death by what died (a tower falls, a building blows up, a unit dies). Each sounds from where it happens:
/// panned by its place across the battlefield camera's view and a little quieter far up the field. Stands on the
/// head-up display, so it hears the match while the display is up; reads the match and interface sounds as soon as it
/// stands, so the first card picked already sounds. The sound manager holds back a crowd of one sound.
/// </summary>
public sealed class MatchSounds : Behaviour
{
    public const string Countdown = "countdown";
    public const string Death = "death";
    public const string TowerFall = "towerdestroyed";
    public const string BuildingFall = "explosion";
    public const string Deploy = "deploy";
    public const string Hit = "hit";

    /// <summary>A shot whose ammunition has no sound of its own in the match sounds.</summary>
    public const string PlainShot = "shot";

    /// <summary>How far a sound at the view's edge leans to its side (1 would be one speaker alone).</summary>
    public const float PanWidth = 0.6f;

    /// <summary>The volume of a sound at the far end of the view (the near end plays at 1).</summary>
    public const float FarVolume = 0.75f;

    private Action<MatchEntity>? onDie;
    private Action<MatchEntity, MatchSkillData>? onShot;
    private Action<MatchEntity>? onHit;
    private Action<Vector2>? onDeploy;

    /// <summary>The sound of an entity's death.</summary>
    public static string DeathOf(TargetType type) => type switch
    {
        TargetType.Static => TowerFall,
        TargetType.Building => BuildingFall,
        _ => Death,
    };

    /// <summary>
    /// The sound of a shot of that ammunition: the match sounds name the weapons that do not sound plain under their
    /// ammunition's name (bolts and arcs of electricity, lobbed flasks and shells, dropped bombs, blown darts); any other
    /// shot sounds plain.
    /// </summary>
    public static string ShotOf(string ammunition) =>
        ammunition.Length > 0 && SoundBank.Match.Find(ammunition) is not null ? ammunition : PlainShot;

    /// <summary>The sting of a match's end; none for a draw.</summary>
    public static string? Sting(MatchResultWindow.EMatchResult result) => result switch
    {
        MatchResultWindow.EMatchResult.fullwin or MatchResultWindow.EMatchResult.win => "victory",
        MatchResultWindow.EMatchResult.lose => "defeat",
        _ => null,
    };

    /// <summary>
    /// Where a sound at that field point sits: its pan (-<see cref="PanWidth"/> at the view's left edge to its right)
    /// and volume (1 near the camera to <see cref="FarVolume"/> at the top); the middle at full volume without a camera.
    /// </summary>
    public static (float Pan, float Volume) Placement(Vector2 fieldPoint)
    {
        if (BattlefieldCamera.Find() is not { } camera)
        {
            return (0f, 1f);
        }
        var view = camera.WorldToViewportPoint(new Vector3(fieldPoint.X, 0f, fieldPoint.Y));
        var across = Math.Clamp(view.X, 0f, 1f);
        var up = Math.Clamp(view.Y, 0f, 1f);
        return (((across * 2f) - 1f) * PanWidth, 1f - ((1f - FarVolume) * up));
    }

    protected override void OnEnable()
    {
        SoundBank.Match.Load();
        SoundBank.Interface.Load();
        onDie ??= entity => PlayAt(DeathOf(entity.data?.type ?? TargetType.Mobile), entity.pos);
        onShot ??= (entity, skill) => PlayAt(ShotOf(skill.assetId), entity.pos);
        onHit ??= entity => PlayAt(Hit, entity.pos);
        onDeploy ??= point => PlayAt(Deploy, point);
        MatchEntity.onEntityDie += onDie;
        MatchEntity.onEntityShot += onShot;
        MatchEntity.onEntityHit += onHit;
        MatchManager.onDeploy += onDeploy;
    }

    protected override void OnDisable()
    {
        MatchEntity.onEntityDie -= onDie;
        MatchEntity.onEntityShot -= onShot;
        MatchEntity.onEntityHit -= onHit;
        MatchManager.onDeploy -= onDeploy;
    }

    private static void PlayAt(string sound, Vector2 fieldPoint)
    {
        var (pan, volume) = Placement(fieldPoint);
        SoundBank.Match.Play(sound, pan, volume);
    }
}
