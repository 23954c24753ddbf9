/*
 * Creates the dialog window in code and fills the public fields that FtueDialogs and FTUEDialog
 * use while playing lines. Build makes the root, a full-size backdrop and two boxes, both through
 * Box, which adds a picture frame on request. The lines themselves are not set here;
 * DialogPresenter supplies them.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.FTUE;

/// <summary>Builds <see cref="FtueDialogs"/>: the match dialog box with its picture, the lobby box and its backdrop.</summary>
public static class FtueDialogsLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<FtueDialogs>();
        var root = window.transform;
        var background = Panel(root, "LobbyBackground", Shade, 0f, 0f, 1f, 1f);
        window.lobbyBackground = background.gameObject;
        window.dialog = Box(root, "Dialog", 0.02f, 0.6f, 0.98f, 0.8f, withPicture: true);
        window.lobbyDialog = Box(root, "LobbyDialog", 0.05f, 0.42f, 0.95f, 0.58f, withPicture: false);
    }

    private static FTUEDialog Box(Engine.Core.Transform root, string name, float xMin, float yMin, float xMax, float yMax, bool withPicture)
    {
        // Parchment in a brass rim, as every popup.
        var panel = Halvern.Windows.UiSkin.Apply(Panel(root, name, PanelFill, xMin, yMin, xMax, yMax), Halvern.Windows.UiSkin.Panel);
        var box = panel.gameObject.AddComponent<FTUEDialog>();
        // The picture frame ends at 0.27 of the panel's width, so text beside it starts at 0.3;
        // without a frame it starts at 0.04.
        var textLeft = withPicture ? 0.3f : 0.04f;
        box.dialog = Label(panel.transform, "Sentence", string.Empty, 36, Ink, textLeft, 0.05f, 0.96f, 0.75f);
        box.characterName = Label(panel.transform, "Character", string.Empty, 30, new Color(0.5f, 0.3f, 0.1f, 1f), textLeft, 0.75f, 0.96f, 0.97f);
        // Without a frame imageParent stays null, and FTUEDialog's Image setter then keeps the
        // picture but does not attach it to the box.
        if (withPicture)
        {
            var frame = Halvern.Windows.UiSkin.Apply(Panel(panel.transform, "Picture", new Color(0.2f, 0.22f, 0.3f, 1f), 0.03f, 0.08f, 0.27f, 0.92f), Halvern.Windows.UiSkin.Plate);
            box.imageParent = frame.transform;
        }
        _ = Vector2.Zero;
        return box;
    }
}
