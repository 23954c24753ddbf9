/*
 * Forwards to the static IconManager methods of the same names, so icons can be set with
 * instance-call syntax; no state is kept here.
 */
using Engine.Core;
using Engine.Rendering;

namespace Kestrune.Util;

/// <summary><see cref="IconManager"/> as extension operations on scene objects; <c>None</c> is ignored.</summary>
public static class IconManagerExtension
{
    public static void SetIcon(this GameObject gObj, IconManager.LabelIcon icon)
    {
        // Stopping None (-1) here also spares IconManager's label table, which it would allocate
        // before its own None test.
        if (icon != IconManager.LabelIcon.None)
        {
            IconManager.SetIcon(gObj, icon);
        }
    }

    public static void SetIcon(this GameObject gObj, IconManager.Icon icon)
    {
        if (icon != IconManager.Icon.None)
        {
            IconManager.SetIcon(gObj, icon);
        }
    }

    /// <summary>
    /// A literal null argument binds here, as neither enum accepts null.
    /// </summary>
    public static void SetIcon(this GameObject gObj, Texture? texture) => IconManager.SetIcon(gObj, texture);

    public static void RemoveIcon(this GameObject gObj) => IconManager.RemoveIcon(gObj);
}
