using Engine.Core;
using Engine.Rendering;

namespace Kestrune.Util;

/// <summary>
/// Tags scene objects with coloured icons for the authoring tools. Outside them (always, in this client) nothing
/// visible changes: the tables are built on first use and the tagging step does nothing.
/// </summary>
public static class IconManager
{
    /// <summary>Label icons.</summary>
    public enum LabelIcon
    {
        None = -1, Gray = 0, Blue = 1, Teal = 2, Green = 3, Yellow = 4, Orange = 5, Red = 6, Purple = 7,
    }

    /// <summary>Shape icons.</summary>
    public enum Icon
    {
        None = -1,
        CircleGray = 0, CircleBlue = 1, CircleTeal = 2, CircleGreen = 3, CircleYellow = 4, CircleOrange = 5, CircleRed = 6, CirclePurple = 7,
        DiamondGray = 8, DiamondBlue = 9, DiamondTeal = 10, DiamondGreen = 11, DiamondYellow = 12, DiamondOrange = 13, DiamondRed = 14, DiamondPurple = 15,
    }

    private static Texture?[]? labelIcons;
    private static Texture?[]? shapeIcons;

    public static void SetIcon(GameObject gObj, LabelIcon icon)
    {
        labelIcons ??= new Texture?[8];
        if (icon != LabelIcon.None)
        {
            Tag(gObj, labelIcons[(int)icon]);
        }
    }

    public static void SetIcon(GameObject gObj, Icon icon)
    {
        shapeIcons ??= new Texture?[16];
        if (icon != Icon.None)
        {
            Tag(gObj, shapeIcons[(int)icon]);
        }
    }

    public static void SetIcon(GameObject gObj, Texture? texture)
    {
        _ = gObj;
        _ = texture;
    }

    public static void RemoveIcon(GameObject gObj) => _ = gObj;

    // The authoring tools' tagging step; the running client has none.
    private static void Tag(GameObject gObj, Texture? texture)
    {
        _ = gObj;
        _ = texture;
    }
}
