using Engine.Core;
using Halvern.Content;
using Halvern.Match;
using Halvern.StaticData.Data;

namespace Halvern.UI.Match;

/// <summary>
/// The battlefield's sounds that no single window owns: a death by what died (a tower falls, a building blows up, a
/// unit dies). Stands on the head-up display, so it hears the match while the display is up; reads the match and
/// interface sounds as soon as it stands, so the first card picked already sounds.
/// </summary>
public sealed class MatchSounds : Behaviour
{
    public const string Countdown = "countdown";
    public const string Death = "death";
    public const string TowerFall = "towerdestroyed";
    public const string BuildingFall = "explosion";

    private Action<MatchEntity>? onDie;

    /// <summary>The sound of an entity's death.</summary>
    public static string DeathOf(TargetType type) => type switch
    {
        TargetType.Static => TowerFall,
        TargetType.Building => BuildingFall,
        _ => Death,
    };

    /// <summary>The sting of a match's end; none for a draw.</summary>
    public static string? Sting(MatchResultWindow.EMatchResult result) => result switch
    {
        MatchResultWindow.EMatchResult.fullwin or MatchResultWindow.EMatchResult.win => "victory",
        MatchResultWindow.EMatchResult.lose => "defeat",
        _ => null,
    };

    protected override void OnEnable()
    {
        SoundBank.Match.Load();
        SoundBank.Interface.Load();
        onDie ??= entity => SoundBank.Match.Play(DeathOf(entity.data?.type ?? TargetType.Mobile));
        MatchEntity.onEntityDie += onDie;
    }

    protected override void OnDisable()
    {
        if (onDie is not null)
        {
            MatchEntity.onEntityDie -= onDie;
        }
    }
}
