namespace Kestrune.Util;

public static partial class System
{
    /// <summary>The device's screen size class.</summary>
    public enum ScreenSize
    {
        Small = 1,
        Normal = 2,
        Large = 3,
        XLarge = 4,
        Unknown = 5,
    }
}
