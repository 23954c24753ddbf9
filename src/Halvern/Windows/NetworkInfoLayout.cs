using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="NetworkInfo"/>: a small badge at the right, just under the match's top bar (its scores and clock stay
/// uncovered), with the light, the milliseconds and the warning.</summary>
public static class NetworkInfoLayout
{
    /// <summary>The badge's area of the screen.</summary>
    public static readonly Rect BadgeArea = new(0.76f, 0.885f, 0.22f, 0.04f);

    public static readonly Color BadgeFill = new(0f, 0f, 0f, 0.55f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<NetworkInfo>();
        var badge = UiSkin.Apply(Panel(window.transform, "Badge", BadgeFill, BadgeArea), UiSkin.Plate);
        badge.raycastTarget = false;
        // A lamp in the colour of the connection's speed.
        window.pingIndicator = UiSkin.Apply(Panel(badge.transform, "Light", NetworkInfo.Good, 0.03f, 0.08f, 0.24f, 0.92f), UiSkin.Lamp);
        window.pingIndicator.preserveAspect = true;
        window.pingIndicator.raycastTarget = false;
        window.ping = Label(badge.transform, "Ping", "0", 36, Color.white, 0.25f, 0f, 0.75f, 1f);
        window.ping.alignment = TextAnchor.MiddleRight;
        Label(badge.transform, "Unit", "ms", 28, Color.white, 0.76f, 0f, 0.98f, 1f).alignment = TextAnchor.MiddleLeft;
        var warning = UiSkin.ApplyOwnColours(Panel(window.transform, "Warning", NetworkInfo.Bad, 0.69f, 0.885f, 0.74f, 0.925f), UiSkin.Warning);
        warning.raycastTarget = false;
        warning.preserveAspect = true;
        if (warning.sprite is null)
        {
            Label(warning.transform, "Mark", "!", 40, Color.white, 0f, 0f, 1f, 1f);
        }
        window.warning = warning.gameObject;
        var debug = Label(window.transform, "DebugInfos", "", 24, Color.white, 0.5f, 0.845f, 0.98f, 0.88f);
        window.debugInfos = debug.gameObject;
    }
}
