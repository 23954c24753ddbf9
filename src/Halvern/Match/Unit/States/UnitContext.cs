using Kestrune.Audio;
using Kestrune.StateMachine.Animation;
using EngineAnimation = Engine.Animation.Animation;

namespace Halvern.Unit.States;

/// <summary>The context of a unit's machine: the unit it shows, and whether the machine holds the targeting states.</summary>
public sealed class UnitContext : AnimationContext
{
    public UnitContext(string name, IConfigurationProvider provider, IUnitData unitData, ISpriteAnimationPlayer? spritePlayer,
        EngineAnimation? animationPlayer, AudioController? audioController)
        : base(name, provider, spritePlayer, animationPlayer, audioController)
    {
        this.unitData = unitData ?? throw new ArgumentNullException(nameof(unitData));
    }

    public IUnitData unitData { get; }

    public bool supportTarget;
}
