/*
 * Carries an entity's combat values and its buffs in one fixed-size block, numBuffs standing apart
 * from the six slots reserved.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>The current combat attributes of an entity (192 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchEntityAttributes
{
    public const int Capacity = 6;

    public int maxhealth;
    public int health;
    public int armor;
    public int damage;
    public int stateIdx;
    public float cooldown;
    public float speed;
    public float viewDist;
    public float minSkillRange;
    public float maxSkillRange;
    public uint numBuffs;
    /// <summary>
    /// Six 24-byte slots fill bytes 44 to 187, so changing Capacity would shift targetable from
    /// offset 188.
    /// </summary>
    public Array6 buffs;
    public int targetable;

    [InlineArray(Capacity)]
    public struct Array6
    {
        private DllMatchEntityBuff element;
    }
}
