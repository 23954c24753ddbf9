using System.Globalization;
using Engine.Hosting;

namespace Engine.Text;

/// <summary>
/// How the running game writes numbers for the player: the group and decimal separators of its language, which the
/// localisation sets when a language installs (each host has its own, English's until then). The process runs with the
/// invariant culture, so the device's culture never decides them.
/// </summary>
public static class DisplayNumbers
{
    /// <summary>Commas between groups, a point before decimals.</summary>
    public static readonly NumberFormatInfo English = Separators(",", ".");

    /// <summary>The current game's separators.</summary>
    public static NumberFormatInfo Format => HostState<Holder>.Current.format;

    /// <summary>Makes <paramref name="format"/> the game of <paramref name="host"/>'s (null: the process's without a host).</summary>
    public static void Use(EngineHost? host, NumberFormatInfo format)
    {
        ArgumentNullException.ThrowIfNull(format);
        HostState<Holder>.Of(host).format = format;
    }

    /// <summary>A read-only format with these separators and invariant digits and signs.</summary>
    public static NumberFormatInfo Separators(string group, string decimals)
    {
        var f = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        f.NumberGroupSeparator = group;
        f.NumberDecimalSeparator = decimals;
        return NumberFormatInfo.ReadOnly(f);
    }

    /// <summary><paramref name="value"/> with its thousands grouped ("6,180" or "6.180").</summary>
    public static string Grouped(long value) => value.ToString("N0", Format);

    /// <summary>Writes <paramref name="value"/> grouped into <paramref name="into"/> without allocating; false when it does not fit.</summary>
    public static bool TryGrouped(long value, Span<char> into, out int written) => value.TryFormat(into, out written, "N0", Format);

    private sealed class Holder
    {
        public NumberFormatInfo format = English;
    }
}
