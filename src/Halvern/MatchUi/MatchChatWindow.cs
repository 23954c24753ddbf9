/*
 * Turns button presses into chat events and draws the bubbles for both sides. Awake hides the
 * templates, wires the buttons and clones one bubble per side, so the layout's fields must be
 * filled before it runs. The toggle and the choices report through onMessage and onVisible, and
 * the presenter calls ShowMessage back with a side and a screen point. ShowMessage tells emotes,
 * known text ids and free text apart; emote objects come from GetObject and go back to their pool
 * by a callback handed to the bubble.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Match;

/// <summary>
/// Quick chat: a button opens a panel of messages and emotes; bubbles above each side's base show what each side
/// said. An emote id begins with "#".
/// </summary>
public sealed class MatchChatWindow : View
{
    /// <summary>
    /// Counted in UTF-16 units, and applied only to text with no entry in the "gui" table.
    /// </summary>
    public const int MaxInboundCharacters = 60;

    public MatchMessageWidget? matchMessageWidget;
    public GameObject? chatPanel;
    public Button? toggleButton;
    public GameObject?[] emotes = Array.Empty<GameObject?>();
    public Button?[] choices = Array.Empty<Button?>();
    public string[] choiceIds = Array.Empty<string>();

    /// <summary>
    /// Spare clones by emote name, without the "#"; Awake starts each pool empty and leaves the
    /// template out.
    /// </summary>
    private readonly Dictionary<string, Stack<GameObject>> emotesPools = new();
    private readonly MatchMessageWidget?[] messageWidgetPerTeam = new MatchMessageWidget?[2];

    public Action<string>? onMessage;
    public Action<bool>? onVisible;

    public bool ShowChatButton
    {
        set => toggleButton?.gameObject.SetActive(value);
    }

    public bool PanelOpen => chatPanel is not null && chatPanel.activeSelf;

    public MatchMessageWidget? Bubble(bool ally) => messageWidgetPerTeam[ally ? 0 : 1];

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        foreach (var emote in emotes)
        {
            if (emote is not null)
            {
                emote.SetActive(false);
                emotesPools[emote.name] = new Stack<GameObject>();
            }
        }
        toggleButton?.onClick.AddListener(() =>
        {
            chatPanel?.SetActive(!PanelOpen);
            // PanelOpen is read again after the switch, so listeners get the new state.
            onVisible?.Invoke(PanelOpen);
        });
        for (int i = 0; i < choices.Length && i < choiceIds.Length; i++)
        {
            // A local copy per pass: a listener that captured i would see its final value when
            // clicked.
            var id = choiceIds[i];
            choices[i]?.onClick.AddListener(() => SendChatMessage(id));
        }
        if (matchMessageWidget is not null)
        {
            matchMessageWidget.gameObject.SetActive(false);
            for (int i = 0; i < 2; i++)
            {
                var bubble = EngineObject.Instantiate(matchMessageWidget.gameObject, transform).GetComponent<MatchMessageWidget>()!;
                bubble.gameObject.name = i == 0 ? "PlayerBubble" : "OpponentBubble";
                bubble.gameObject.SetActive(false);
                messageWidgetPerTeam[i] = bubble;
            }
        }
        chatPanel?.SetActive(false);
    }

    public override void Open(Action? onViewFinished = null)
    {
        ClosePanel();
        base.Open(onViewFinished);
    }

    public override void Close()
    {
        // Reported before the window closes, since the presenter ignores reports once it is not
        // presenting.
        ClosePanel();
        base.Close();
    }

    // Other windows above do not make the chat unusable.
    public override void Block()
    {
    }

    public override void Unblock(bool force = false)
    {
    }

    private void ClosePanel()
    {
        chatPanel?.SetActive(false);
        onVisible?.Invoke(false);
    }

    public void SendChatMessage(string message)
    {
        chatPanel?.SetActive(false);
        onMessage?.Invoke(message);
        onVisible?.Invoke(false);
    }

    /// <summary>A bubble above a side's base. Unknown ids from outside show as their plain text, cut to 60 characters.</summary>
    public void ShowMessage(bool ally, string message, Vector2 screenPos)
    {
        if (messageWidgetPerTeam[ally ? 0 : 1] is not { } bubble)
        {
            return;
        }
        bubble.gameObject.SetActive(false);
        bubble.gameObject.SetActive(true);
        bubble.transform.SetAsLastSibling();
        bubble.transform.localScale = Vector3.One;
        // If the point cannot be mapped onto the window's rectangle, the bubble keeps its last
        // position and still shows the message.
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle((RectTransform)transform, screenPos, Camera, out var world))
        {
            bubble.transform.position = world;
        }
        message ??= string.Empty;
        if (message.StartsWith('#'))
        {
            var name = message[1..];
            // An unknown emote passes null for both the object and the way back to a pool.
            bubble.ShowObject(GetObject(name), emotesPools.TryGetValue(name, out var pool) ? pool.Push : null);
            return;
        }
        var text = Localisation.GetLocaleText("gui", message, "text");
        // A lookup that returns the id unchanged counts as having no translation.
        if (text == message)
        {
            // Text from the other side is shown as it was typed: its tags are letters, never markup.
            bubble.SetMessage(Cut(message, MaxInboundCharacters), richText: false);
            return;
        }
        bubble.SetMessage(text, richText: true);
    }

    // Cut at a whole character: a surrogate pair is never split.
    private static string Cut(string text, int length)
    {
        if (text.Length <= length)
        {
            return text;
        }
        // For length 60, a high surrogate at index 59 has its partner at index 60, so 59 units are
        // kept.
        return text[..(char.IsHighSurrogate(text[length - 1]) ? length - 1 : length)];
    }

    /// <summary>
    /// Takes a spare clone if the pool has one, else clones the hidden template; null for a name
    /// Awake did not register.
    /// </summary>
    public GameObject? GetObject(string id)
    {
        if (!emotesPools.TryGetValue(id, out var pool))
        {
            return null;
        }
        if (pool.Count > 0)
        {
            return pool.Pop();
        }
        var template = emotes.FirstOrDefault(e => e is not null && e.name == id);
        return template is null ? null : EngineObject.Instantiate(template, transform);
    }
}
