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
        var badge = Panel(window.transform, "Badge", BadgeFill, BadgeArea);
        badge.raycastTarget = false;
        window.pingIndicator = Panel(badge.transform, "Light", NetworkInfo.Good, 0.05f, 0.2f, 0.22f, 0.8f);
        window.pingIndicator.raycastTarget = false;
        window.ping = Label(badge.transform, "Ping", "0", 36, Color.white, 0.25f, 0f, 0.75f, 1f);
        window.ping.alignment = TextAnchor.MiddleRight;
        Label(badge.transform, "Unit", "ms", 28, Color.white, 0.76f, 0f, 0.98f, 1f).alignment = TextAnchor.MiddleLeft;
        var warning = Panel(window.transform, "Warning", NetworkInfo.Bad, 0.69f, 0.885f, 0.74f, 0.925f);
        warning.raycastTarget = false;
        Label(warning.transform, "Mark", "!", 40, Color.white, 0f, 0f, 1f, 1f);
        window.warning = warning.gameObject;
        var debug = Label(window.transform, "DebugInfos", "", 24, Color.white, 0.5f, 0.845f, 0.98f, 0.88f);
        window.debugInfos = debug.gameObject;
    }
}
