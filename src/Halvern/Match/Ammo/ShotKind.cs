namespace Halvern.Match.Ammo;

/// <summary>Which shot a skill template builds: a straight bullet, an arcing shell, a beam, or a burst of bullets.</summary>
public enum ShotKind
{
    Bullet,
    Arc,
    Beam,
    Burst,
}
