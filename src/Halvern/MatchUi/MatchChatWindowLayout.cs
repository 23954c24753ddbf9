/*
 * Creates the chat window in code and fills the public fields that its Awake reads. Messages
 * drives the choice buttons: row i sends entry i, and an entry with "#" is an emote whose
 * remaining letters must name one of the objects made by Emote. The bubble and the emotes made
 * here are templates, which the window hides and clones. Positions are fractions of the parent,
 * given as left, bottom, right, top.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Match;

/// <summary>Builds <see cref="MatchChatWindow"/>: the chat button, its panel of messages and emotes, the bubble and the two emotes.</summary>
public static class MatchChatWindowLayout
{
    public static readonly string[] Messages = { "chat_hello", "chat_wellplayed", "chat_goodluck", "chat_oops", "chat_thanks", "#cheer", "#grumble" };

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<MatchChatWindow>();
        window.toggleButton = Button(window.transform, "ChatButton", "...", new Color(0.25f, 0.45f, 0.75f, 1f), 0.86f, 0.16f, 0.98f, 0.21f);
        var panel = Halvern.Windows.UiSkin.Apply(Panel(window.transform, "ChatPanel", new Color(0.1f, 0.12f, 0.18f, 0.92f), 0.52f, 0.22f, 0.98f, 0.62f), Halvern.Windows.UiSkin.Plate);
        window.chatPanel = panel.gameObject;
        window.choices = new Button?[Messages.Length];
        // The window shares this array, so a changed element shows in both.
        window.choiceIds = Messages;
        for (int i = 0; i < Messages.Length; i++)
        {
            // Rows are 0.12 high with a 0.02 gap: row 0 spans 0.86 to 0.98 and row 6 spans 0.02 to
            // 0.14, so an eighth would fall below the panel.
            var top = 0.98f - i * 0.14f;
            var id = Messages[i];
            var emote = id.StartsWith('#') ? Halvern.Windows.UiSkin.Get("emote_" + id[1..]) : null;
            // An emote with a picture has no caption, one without shows its id, as in "cheer", and
            // a text id is translated once, when the window is built.
            var caption = id.StartsWith('#') ? (emote is null ? id[1..] : string.Empty) : Kestrune.Localisation.Localisation.GetLocaleText("gui", id, "text");
            window.choices[i] = Button(panel.transform, "Choice" + i, caption, new Color(0.3f, 0.33f, 0.42f, 1f), 0.04f, top - 0.12f, 0.96f, top);
            if (emote is not null)
            {
                // An emote is offered as its face.
                var face = Panel(window.choices[i]!.transform, "Face", Color.white, 0.3f, 0.08f, 0.7f, 0.98f);
                face.sprite = emote;
                face.preserveAspect = true;
                face.raycastTarget = false;
            }
        }
        Label(panel.transform, "Hint", string.Empty, 20, Color.white, 0f, 0f, 1f, 0.01f);

        var bubble = Halvern.Windows.UiSkin.Apply(Panel(window.transform, "Bubble", new Color(1f, 1f, 1f, 0.97f), 0.3f, 0.5f, 0.7f, 0.55f), Halvern.Windows.UiSkin.Bubble);
        // Taps pass through the bubble to what lies under it.
        bubble.raycastTarget = false;
        Halvern.Windows.Audit.AuditException.Mark(bubble, Halvern.Windows.Audit.AuditRule.MissingPicture, "a speech bubble's white ground");
        bubble.rectTransform.anchorMin = bubble.rectTransform.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        // With both anchors at one point this is the bubble's real size; 0.2 of 130 is 26 units,
        // which keeps the message above the tail.
        bubble.rectTransform.sizeDelta = new System.Numerics.Vector2(360f, 130f);
        var widget = bubble.gameObject.AddComponent<MatchMessageWidget>();
        // Inside the bubble's face: its tail takes the bottom 23 units.
        widget.message = Label(bubble.transform, "Message", string.Empty, 30, Ink, 0.04f, 0.2f, 0.96f, 0.96f);
        // A message of the full 60 characters takes three lines: it shrinks to fit instead of losing its last line.
        widget.message.resizeTextForBestFit = true;
        widget.message.resizeTextMinSize = 22;
        widget.message.resizeTextMaxSize = 30;
        widget.objectHolder = WindowRoot.Child(bubble.transform, "Holder");
        window.matchMessageWidget = widget;

        window.emotes = new[] { Emote(window, "cheer", new Color(1f, 0.8f, 0.2f, 1f)), Emote(window, "grumble", new Color(0.5f, 0.35f, 0.8f, 1f)) };
    }

    private static Engine.Core.GameObject Emote(MatchChatWindow window, string name, Color colour)
    {
        var emote = Panel(window.transform, "emote", colour, 0f, 0f, 0f, 0f);
        emote.raycastTarget = false;
        emote.rectTransform.sizeDelta = new System.Numerics.Vector2(84f, 84f);
        // The window keys its pools by this name, so it must equal the id after the "#".
        emote.gameObject.name = name;
        // The skin draws the face; without it a tile says it in letters.
        if (Halvern.Windows.UiSkin.ApplyOwnColours(emote, "emote_" + name).sprite is null)
        {
            // Only "cheer" gets ":D"; a new emote name would get the angry face.
            Label(emote.transform, "Face", name == "cheer" ? ":D" : ">:(", 36, Color.white, 0f, 0f, 1f, 1f);
        }
        return emote.gameObject;
    }
}
