/*
 * Turns raw record values into an id check and display keys. The methods hold no state and do not
 * call each other.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor;

/// <summary>The text keys the card screens show for target tables and movement speeds.</summary>
public static class StatLabels
{
    /// <summary>A set id: below all ones-in-32-bits (0 included; 0 still names no entity).</summary>
    public static bool IsSet(ulong id) => id < 4294967295;

    public static string Targets(List<GMatchTargetTable>? table)
    {
        bool air = false, ground = false, building = false, titan = false;
        foreach (var row in table ?? [])
        {
            switch ((TargetType)row.type)
            {
                case TargetType.Aircraft: air = true; break;
                case TargetType.Mobile: ground = true; break;
                case TargetType.Building: building = true; break;
                case TargetType.Titan: titan = true; break;
            }
        }
        // Aircraft and Mobile outrank the rest, so Mobile plus Building rows give target_ground. A
        // null or empty table, or one with other types alone, ends at "Unknow".
        return air && !ground ? "target_air"
            : ground && air ? "target_airground"
            : ground ? "target_ground"
            : building ? "target_building"
            : titan ? "target_hero"
            : "Unknow";
    }

    /// <summary>
    /// Upper bounds are exclusive: 799 is superslow, 800 is slow, and 3500 and above is superfast.
    /// Negative speeds also land in the first case.
    /// </summary>
    public static string Speed(int speed) => speed switch
    {
        < 800 => "speed_superslow",
        < 1500 => "speed_slow",
        < 2500 => "speed_normal",
        < 3500 => "speed_fast",
        _ => "speed_superfast",
    };
}
