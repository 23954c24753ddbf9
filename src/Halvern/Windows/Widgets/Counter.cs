using Engine.Animation;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using Kestrune.Audio;

/// <summary>
/// Counts down from <see cref="count"/> once a second while enabled, firing the trigger "count" and its sound for each
/// number; the tick that would show below zero hides the object, so 10 to 1 are seen and it is gone after 10 s.
/// </summary>
public sealed class Counter : Behaviour, IUpdate
{
    public const string CountTrigger = "count";
    private const float TickTolerance = 1e-4f;

    public int count = 10;
    public int counter;
    public SoundEvent?[] sounds = [];

    /// <summary>Where the one sound every number plays comes from, when <see cref="sounds"/> names none for it.</summary>
    public Halvern.Content.SoundBank? bank;
    public string soundName = "";
    public Text? text;
    private Animator? animator;
    private float untilTick;

    protected override void OnEnable()
    {
        animator = GetComponent<Animator>();
        text ??= GetComponent<Text>();
        counter = count;
        untilTick = 0f;
        Tick();
    }

    public void Update()
    {
        untilTick -= Time.deltaTime;
        // Frame times summed in floats fall a hair short of a whole second.
        if (untilTick <= TickTolerance)
        {
            Tick();
        }
    }

    private void Tick()
    {
        untilTick += 1f;
        if (text is not null)
        {
            text.SetText(counter);
        }
        animator?.SetTrigger(CountTrigger);
        if (SoundManager.Instance is { } sound && counter < sounds.Length)
        {
            sound.PlayEvent(sounds[counter]);
        }
        else if (bank is not null && soundName.Length > 0)
        {
            bank.Play(soundName);
        }
        counter--;
        if (counter < 0)
        {
            // The written 0 is the last number: the object goes with it.
            gameObject.SetActive(false);
        }
    }
}
