using Engine.Core;
using Engine.Inputs;
using Engine.UI;
using Kestrune.Localisation;
using Nexor.Stavex;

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
    private string sentence = string.Empty;
    private SVStateMachine<FTUEDialog>? machine;

    public bool IsSaying => Machine.currentState is SayState;

    public string Sentence => sentence;

    private SVStateMachine<FTUEDialog> Machine
    {
        get
        {
            if (machine is null)
            {
                machine = new SVStateMachine<FTUEDialog>(this, new QuietState());
                machine.addState(new SayState());
            }
            return machine;
        }
    }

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
        gameObject.SetActive(true);
        // A box opened again while it speaks starts its time anew.
        Machine.changeState<QuietState>();
        Machine.changeState<SayState>();
    }

    public void Update() => Machine.update(Engine.Timing.Time.deltaTime);

    public void Close()
    {
        if (!IsSaying)
        {
            return;
        }
        Machine.changeState<QuietState>();
        gameObject.SetActive(false);
        var done = onDone;
        onDone = null;
        done?.Invoke();
    }

    /// <summary>The box says its sentence for its duration, or until the player presses.</summary>
    public sealed class SayState : SVState<FTUEDialog>
    {
        public float duration;
        public float timer;

        public override void begin()
        {
            duration = _context.duration;
            timer = 0f;
        }

        public override void update(float deltaTime)
        {
            timer += deltaTime;
            if (timer > duration || Input.GetMouseButtonDown(0))
            {
                _context.Close();
            }
        }
    }

    /// <summary>The box says nothing.</summary>
    public sealed class QuietState : SVState<FTUEDialog>
    {
        public override void update(float deltaTime)
        {
        }
    }
}
