/*
 * Build puts the window together and gives PopupLanguage the list, the row template and the plain
 * row colour. Awake there makes its row pool from languageTemplate and list, so both must be set
 * before it runs. The template itself stays inactive, and rows popped from the pool are what the
 * player sees.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.OptionsParts;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupLanguage"/>: a title and a list of language rows.</summary>
public static class PopupLanguageLayout
{
    public static readonly Rect PanelArea = new(0.1f, 0.15f, 0.8f, 0.7f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupLanguage>();
        var root = window.transform;
        var panel = ShadedPanel(root, PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("language_title"), 60, Ink, 0.05f, 0.9f, 0.8f, 0.98f));
        CloseCorner(panel, window);
        window.list = VerticalList(panel, "List", 6f, 0.05f, 0.03f, 0.95f, 0.88f).transform;
        // Matches the template's own background, so a row that is not current keeps the fill it
        // was built with.
        window.colorA = PopupParts.Row;
        var row = Template<LanguageButton>(root, "LanguageRow", 800f, 90f, PopupParts.Row);
        // A row takes the list's width, whatever the screen's shape makes of it.
        row.GetComponent<LayoutElement>()!.minWidth = 0f;
        row.background = row.GetComponent<Image>();
        row.button = row.gameObject.AddComponent<Button>();
        row.localize = LocalLabel(row.transform, "Name", 42, Ink, 0f, 0f, 1f, 1f);
        window.languageTemplate = row;
    }
}
