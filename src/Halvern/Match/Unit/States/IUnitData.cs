namespace Halvern.Unit.States;

/// <summary>The flags and hooks of a unit that its animation states read; the unit's scene object sets them.</summary>
public interface IUnitData
{
    bool isMoving { get; }

    bool hasTarget { get; }

    float movingSpeed { get; }

    float bulletStart { get; }

    bool isAttacking { get; }

    bool isShotting { get; set; }

    bool isInterupt { get; }

    void PlayBullet();

    void OnDead();

    void StartAttack();

    void StopAttack();

    void OnPlacing();

    void OnStopPlacing();
}
