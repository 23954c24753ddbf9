/*
 * Builds the prompt on the message popups' shared panel and button areas, and stores the feedback
 * button for PopupFeedback.Awake to listen to.
 */
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupFeedback"/>: a question, a feedback button and a close button.</summary>
public static class PopupFeedbackLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupFeedback>();
        var panel = ShadedPanel(window.transform, MessageParts.PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("feedback_title"), 52, Ink, 0.05f, 0.62f, 0.95f, 0.92f));
        window.feedback = Button(panel, "FeedbackButton", Gui("feedback_send"), ActionFill, MessageParts.YesArea);
        // Wired here because PopupFeedback has no field for a close button.
        Button(panel, "CloseButton", Gui("close"), Close, MessageParts.NoArea).onClick.AddListener(window.Close);
    }
}
