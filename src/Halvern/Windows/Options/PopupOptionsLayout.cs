/*
 * Creates the options window and stores its controls in the fields that PopupOptions.Awake
 * attaches listeners to. Positions inside the panel are fractions given as left, bottom, right and
 * top; Row and LabelledToggle take just the bottom and top. A field left unset here gives a dead
 * control without an error, since PopupOptions skips nulls.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.OptionsParts;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupOptions"/>: the four switches, the language row, the sign-in links and the support, privacy and restore buttons.</summary>
public static class PopupOptionsLayout
{
    /// <summary>
    /// Left, bottom, width and height as fractions of the window: 0.05 + 0.9 = 0.95, so a margin of
    /// 0.05 stays on each side.
    /// </summary>
    public static readonly Rect PanelArea = new(0.05f, 0.05f, 0.9f, 0.9f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupOptions>();
        var panel = ShadedPanel(window.transform, PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("options_title"), 64, Ink, 0.05f, 0.93f, 0.8f, 0.99f));
        window.closeButton = CloseCorner(panel, window);
        // The four switches are 0.06 high and step down by 0.07, which leaves gaps of 0.01 between
        // them.
        window.music = LabelledToggle(panel, "Music", Gui("options_music"), 0.85f, 0.91f);
        window.sound = LabelledToggle(panel, "Sound", Gui("options_sound"), 0.78f, 0.84f);
        window.damage = LabelledToggle(panel, "Damage", Gui("options_damage_numbers"), 0.71f, 0.77f);
        window.replay = LabelledToggle(panel, "Replay", Gui("options_replays"), 0.64f, 0.70f);
        // The caption is empty because languageText, laid over the whole button, carries the
        // words.
        window.language = Row(panel, "LanguageButton", string.Empty, ActionFill, 0.56f, 0.62f);
        window.languageText = LocalLabel(window.language.transform, "Language", 40, Color.white, 0f, 0f, 1f, 1f);
        Label(panel, "LinksTitle", Gui("options_signin_services"), 40, Ink, 0.05f, 0.5f, 0.95f, 0.55f);
        // The link rows touch: the bottom of this one, 0.44, is the top of the next.
        window.bindGPGS = LabelledToggle(panel, "BindGPGS", "Play Games", 0.44f, 0.5f);
        window.bindGoogle = LabelledToggle(panel, "BindGoogle", "Google", 0.38f, 0.44f);
        window.bindFacebook = LabelledToggle(panel, "BindFacebook", "Facebook", 0.32f, 0.38f);
        window.bindGamecenter = LabelledToggle(panel, "BindGameCenter", "Game Center", 0.26f, 0.32f);
        window.supportButton = Row(panel, "SupportButton", Gui("options_support"), ActionFill, 0.18f, 0.24f);
        window.privacyButton = Button(panel, "PrivacyButton", Gui("options_privacy"), ActionFill, 0.08f, 0.1f, 0.48f, 0.16f);
        window.restoreButton = Button(panel, "RestoreButton", Gui("options_restore"), ActionFill, 0.52f, 0.1f, 0.92f, 0.16f);
        // Stays blank until PlayerId is set.
        window.playerId = Label(panel, "PlayerId", string.Empty, 30, new Color(0.4f, 0.4f, 0.45f, 1f), 0.05f, 0.02f, 0.95f, 0.07f);
    }
}
