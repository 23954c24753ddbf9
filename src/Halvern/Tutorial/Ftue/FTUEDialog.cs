using Engine.Core;
using Engine.Inputs;
using Engine.UI;
using Kestrune.Localisation;

namespace Halvern.UI.FTUE;

/// <summary>
/// One dialog box: says one sentence for a time that grows with its length (or until the player taps), then closes
/// and calls back.
/// </summary>
public sealed class FTUEDialog : Behaviour, IUpdate
{
    public Transform? imageParent;
    public Text? dialog;
    public Text? characterName;
    public float durationPerChar = 0.01f;
    public float duration;

    private GameObject? image;
    private Action? onDone;
    private float timer;
    private bool saying;
    private string sentence = string.Empty;

    public bool IsSaying => saying;

    public string Sentence => sentence;

    public GameObject? Image
    {
        get => image;
        set
        {
            if (image is not null)
            {
                Destroy(image);
            }
            image = value;
            if (value is not null && imageParent is not null)
            {
                value.transform.SetParent(imageParent, false);
                value.transform.localScale = System.Numerics.Vector3.One;
                value.transform.localPosition = System.Numerics.Vector3.Zero;
            }
        }
    }

    public string SentenceID
    {
        set
        {
            sentence = Localisation.GetLocaleText("gui", value, "text");
            if (dialog is not null)
            {
                dialog.text = sentence;
            }
            duration = durationPerChar * sentence.Length + 1f;
        }
    }

    /// <summary>The speaker, by the id of its hero or card: shown by its name from the item table where it has one.</summary>
    public string Character
    {
        set
        {
            if (characterName is not null)
            {
                var key = value + "_name";
                var name = value.Length == 0 ? value : Localisation.GetLocaleText("item", key, "text");
                characterName.text = name == key ? value : name;
            }
        }
    }

    /// <summary>Shows the box until its time runs out or the player taps; then hides it and calls <paramref name="done"/>.</summary>
    public void Open(Action? done)
    {
        onDone = done;
        timer = 0f;
        saying = true;
        gameObject.SetActive(true);
    }

    public void Update()
    {
        if (!saying)
        {
            return;
        }
        timer += Engine.Timing.Time.deltaTime;
        if (timer > duration || Input.GetMouseButtonDown(0))
        {
            Close();
        }
    }

    public void Close()
    {
        if (!saying)
        {
            return;
        }
        saying = false;
        gameObject.SetActive(false);
        var done = onDone;
        onDone = null;
        done?.Invoke();
    }
}
