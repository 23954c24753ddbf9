/*
 * Copies a native attribute record into managed fields; MatchEntity swaps in a whole new instance
 * with each report and matches its buff visuals to the buffs array.
 */
namespace Halvern.Match;

/// <summary>An entity's current combat attributes.</summary>
public sealed class MatchEntityAttributes
{
    public int maxhealth;
    public int health;
    public int armor;
    public int damage;
    public float cooldown;
    public float speed;
    public float viewDist;
    public float minSkillRange;
    public float maxSkillRange;
    /// <summary>
    /// Empty instead of null, so UpdateBuffs can loop over it unchecked.
    /// </summary>
    public MatchEntityBuff[] buffs = Array.Empty<MatchEntityBuff>();
    public bool targetable;

    public MatchEntityAttributes()
    {
    }

    public MatchEntityAttributes(in DllMatchEntityAttributes data)
    {
        maxhealth = data.maxhealth;
        health = data.health;
        armor = data.armor;
        damage = data.damage;
        cooldown = data.cooldown;
        speed = data.speed;
        viewDist = data.viewDist;
        minSkillRange = data.minSkillRange;
        maxSkillRange = data.maxSkillRange;
        // The reported count is limited to the record's capacity before it sizes the array and
        // indexes data.buffs.
        var count = MatchRecordText.Clamp(data.numBuffs, DllMatchEntityAttributes.Capacity, "entity buffs");
        buffs = new MatchEntityBuff[count];
        for (var i = 0; i < count; i++)
        {
            buffs[i] = new MatchEntityBuff(data.buffs[i]);
        }
        targetable = data.targetable > 0;
    }
}
