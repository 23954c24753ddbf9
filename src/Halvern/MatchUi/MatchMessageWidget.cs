/*
 * Shows one text or one borrowed emote object at a time and hides itself when its time runs out.
 * SetMessage and ShowObject both first hand back the previous emote, then restart the countdown
 * through RefreshDuration; Update runs it down and calls Hide. Showing does not activate this
 * gameObject, so after a Hide the caller has to do that.
 */
using Engine.Core;
using Engine.Timing;
using Engine.UI;

namespace Halvern.UI.Match;

/// <summary>A quick-chat bubble: a text or an emote, shown for a time that grows with the text's length.</summary>
public sealed class MatchMessageWidget : Behaviour, IUpdate
{
    public const float EmoteSeconds = 1f;
    public const float ExtraSeconds = 0.5f;

    public Text? message;
    public Transform? objectHolder;
    public float secPerChar = 0.04f;

    private GameObject? activeObject;
    private Action<GameObject>? giveBack;
    private float remaining;

    /// <summary>How long the bubble stays, from the last message.</summary>
    public float Duration { get; private set; }

    public GameObject? ActiveObject => activeObject;

    public string Text => message?.text ?? string.Empty;

    /// <summary>Shows a text; <paramref name="richText"/> off shows its tags as letters (text from outside).</summary>
    public void SetMessage(string text, bool richText = true)
    {
        ReturnObject();
        if (message is not null)
        {
            message.supportRichText = richText;
            message.text = text;
        }
        RefreshDuration();
    }

    public void ShowObject(GameObject? emote, Action<GameObject>? back)
    {
        ReturnObject();
        if (message is not null)
        {
            // Emptied before RefreshDuration, which takes an empty text to mean an emote; an old
            // text left here would set the emote's time.
            message.text = string.Empty;
        }
        activeObject = emote;
        giveBack = back;
        if (emote is not null && objectHolder is not null)
        {
            emote.transform.SetParent(objectHolder, false);
            emote.transform.localScale = System.Numerics.Vector3.One;
            emote.transform.localPosition = System.Numerics.Vector3.Zero;
            emote.SetActive(true);
        }
        RefreshDuration();
    }

    private void RefreshDuration()
    {
        var text = Text;
        // At the default 0.04 seconds per character, a 25-letter text stays 25 * 0.04 + 0.5 = 1.5
        // seconds.
        Duration = text.Length == 0 ? EmoteSeconds : secPerChar * text.Length + ExtraSeconds;
        remaining = Duration;
    }

    public void Update()
    {
        if (remaining <= 0f)
        {
            return;
        }
        remaining -= Time.deltaTime;
        if (remaining <= 0f)
        {
            Hide();
        }
    }

    public void Hide()
    {
        ReturnObject();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Switches the emote off before the callback gets it, then clears both fields so that the same
    /// object is not given back twice.
    /// </summary>
    private void ReturnObject()
    {
        if (activeObject is not null)
        {
            activeObject.SetActive(false);
            giveBack?.Invoke(activeObject);
        }
        activeObject = null;
        giveBack = null;
    }
}
