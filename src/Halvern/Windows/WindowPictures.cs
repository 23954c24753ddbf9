using Engine.Rendering;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The pictures of a window's own archive ("ui/windows/" + the type's name), which is open while its scene is built.</summary>
public static class WindowPictures
{
    /// <summary>The picture, or null when the window's archive is not open or holds none (a layout then draws a plain look).</summary>
    public static Sprite? Of(Type window, string picture) => GameState.Current.WindowPictures(ViewManager.PathOf(window) + ":" + picture);
}
