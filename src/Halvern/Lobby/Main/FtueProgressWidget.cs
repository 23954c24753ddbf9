using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Kestrune.Localisation;

namespace Halvern.UI.Lobby.Main;

/// <summary>
/// The new player's progress through the training matches: a row of steps with a marker on the current one, the
/// step's name and a hint. The first step shown is set at once; a later one animates and is reported a second later.
/// </summary>
public sealed class FtueProgressWidget : Behaviour, IUpdate
{
    public static readonly int ShowTrigger = Animator.StringToHash("show");

    /// <summary>How long after a step change the move is over and the step is reported.</summary>
    public const float ProgressDelay = 1f;

    public Action<uint>? onProgress;
    public LocalizeText? stepName;
    public LocalizeText? stepHint;
    public FtueProgressStep[] steps = [];
    public FtueProgressCursor? cursor;

    private Canvas? canvas;
    private Animator? _animator;
    private uint step = uint.MaxValue;
    private float progressIn = -1f;

    public uint Step
    {
        get => step;
        set
        {
            if (value == step)
            {
                return;
            }
            var first = step == uint.MaxValue;
            step = value;
            var p = (int)Math.Min(value + 1, int.MaxValue);
            if (first)
            {
                Initialize(p);
            }
            else
            {
                TransitionToState(p);
            }
        }
    }

    /// <summary>Whether a step change is still waiting to be reported (tests).</summary>
    public bool IsMoving => progressIn >= 0f;

    public void Progress()
    {
        progressIn = -1f;
        onProgress?.Invoke(step);
    }

    public void Show()
    {
        if (_animator is not null && _animator.HasParameter(ShowTrigger))
        {
            _animator.SetTrigger(ShowTrigger);
            _animator.Update(0f);
        }
        if (canvas is not null)
        {
            canvas.enabled = true;
        }
    }

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        _animator = GetComponent<Animator>();
    }

    public void Update()
    {
        if (progressIn < 0f)
        {
            return;
        }
        progressIn -= Engine.Timing.Time.deltaTime;
        if (progressIn < 0f)
        {
            Progress();
        }
    }

    private void Initialize(int p)
    {
        ShowTexts(p);
        for (var i = 0; i < steps.Length; i++)
        {
            if (i < p)
            {
                steps[i].SetComplete();
            }
            else if (i == p)
            {
                steps[i].SetCurrent();
            }
            else
            {
                steps[i].SetEmpty();
            }
        }
        if (cursor is not null)
        {
            cursor.gameObject.SetActive(p < steps.Length);
            if (p < steps.Length)
            {
                cursor.PlaceAt((RectTransform)steps[p].transform);
            }
        }
    }

    private void TransitionToState(int p)
    {
        // The steps end as a fresh set-up would show them: the passed ones complete, the reached one current.
        for (var i = 0; i < steps.Length && i <= p; i++)
        {
            if (i < p)
            {
                steps[i].Complete();
            }
            else
            {
                steps[i].Progress();
            }
        }
        if (cursor is not null)
        {
            cursor.gameObject.SetActive(p < steps.Length);
            if (p < steps.Length)
            {
                cursor.MoveTo(steps[p].transform.position);
            }
        }
        ShowTexts(p);
        progressIn = ProgressDelay;
    }

    private void ShowTexts(int p)
    {
        var number = p.ToString(CultureInfo.InvariantCulture);
        stepName?.SetId("gui", "ftuestep_name_" + number);
        stepHint?.SetId("gui", "ftuestep_hint_" + number);
    }
}
