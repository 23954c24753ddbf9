using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupName"/>: a shade, a panel with a title, the name field, the error line and the confirm button.</summary>
public static class PopupNameLayout
{
    public static readonly Rect PanelArea = new(0.08f, 0.36f, 0.84f, 0.3f);
    public static readonly Color FieldFill = Color.white;
    public static readonly Color ErrorInk = new(0.75f, 0.15f, 0.12f, 1f);

    /// <summary>The field takes a little more than the rules allow, so a name too long is shown and refused, not cut.</summary>
    public const int CharacterLimit = 24;

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupName>();
        var root = window.transform;
        Panel(root, "Shade", Shade, 0f, 0f, 1f, 1f);
        var panel = UiSkin.Apply(Panel(root, "Panel", PanelFill, PanelArea), UiSkin.Panel);
        var title = PopupParts.OnRibbon(Label(panel.transform, "Title", "Your name", 52, Ink, 0.05f, 0.78f, 0.95f, 0.95f));
        title.gameObject.AddComponent<TextField>();
        title.gameObject.AddComponent<LocalizeText>().SetId("gui", "name_title");

        var fieldBox = Panel(panel.transform, "playerName", FieldFill, 0.08f, 0.5f, 0.92f, 0.72f);
        var field = fieldBox.gameObject.AddComponent<InputField>();
        var typed = Label(fieldBox.transform, "Text", string.Empty, 48, Ink, 0.04f, 0f, 0.96f, 1f);
        typed.alignment = TextAnchor.MiddleLeft;
        field.textComponent = typed;
        field.characterLimit = CharacterLimit;
        window.playerName = field;

        var errorLine = Label(panel.transform, "error", string.Empty, 36, ErrorInk, 0.05f, 0.34f, 0.95f, 0.48f);
        errorLine.gameObject.AddComponent<TextField>();
        window.error = errorLine.gameObject.AddComponent<LocalizeText>();

        window.validateButton = Button(panel.transform, "validateButton", "OK", Accept, 0.3f, 0.07f, 0.7f, 0.3f);
    }
}
