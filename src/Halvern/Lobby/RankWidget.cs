using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using Kestrune.UI;

namespace Halvern.UI.Lobby;

/// <summary>
/// A medal bar of its own with the league and division icons, for showing a rank outside the battle page: the first
/// value shows at once, a gain flies in from the screen's centre and a loss glides down. Passive: whoever shows it
/// sets the properties and listens to the callbacks.
/// </summary>
public sealed class RankWidget : Behaviour
{
    public Action? onFull;
    public Action? onEmpty;
    public Action? onClick;
    public Action<int>? onChange;
    public LimitedCollector? medalCollector;
    public Image? leagueIcon;
    public Image? divisionIcon;
    public Transform? medalsTarget;
    public GameObject? medalsEmitter;

    private int maxMedals;
    private int lastMedals = -1;

    public Sprite? LeagueIcon
    {
        set
        {
            if (leagueIcon is null)
            {
                return;
            }
            leagueIcon.sprite = value;
            GraphicSettings.FitToPicture(leagueIcon, value);
        }
    }

    public Sprite? DivisionIcon
    {
        set
        {
            if (divisionIcon is not null)
            {
                divisionIcon.sprite = value;
                divisionIcon.enabled = value is not null;
            }
        }
    }

    public int MaxMedal
    {
        get => maxMedals;
        set
        {
            maxMedals = value;
            medalCollector?.SetLimit(MedalBar.Limit(value));
        }
    }

    public int MinMedal
    {
        set => medalCollector?.SetOffset(value);
    }

    public int Medals
    {
        set
        {
            if (medalCollector is not null)
            {
                MedalBar.Move(medalCollector, lastMedals, value, RewardMedals);
                // A league without a bound and no medals has nothing to show.
                medalCollector.gameObject.SetActive(value != 0 || maxMedals > 0);
            }
            lastMedals = value;
        }
    }

    /// <summary>The counter's shown value (tests).</summary>
    public int ShownMedals => medalCollector is null ? 0 : (int)MathF.Round(medalCollector.GetValue());

    public void RewardMedals(int qty, Vector2 srcPos)
    {
        if (medalCollector is not null)
        {
            MedalBar.Reward(medalsEmitter, medalCollector, qty, srcPos, SetEmitterTransform, (medalsTarget ?? medalCollector.transform).position);
        }
    }

    public void CollectMedals(int qty) => medalCollector?.Collect(qty);

    public void SetEmitterTransform(EmitToCollector emitter, Vector2 srcPos) =>
        EmitterPlacement.SetEmitterTransform((RectTransform)transform, emitter.transform, srcPos, GetComponent<Canvas>());

    protected override void Awake()
    {
        if (medalCollector is not null)
        {
            medalCollector.onFull += () => onFull?.Invoke();
            medalCollector.onEmpty += () => onEmpty?.Invoke();
            medalCollector.onChange += v => onChange?.Invoke(v);
        }
        GetComponent<Button>()?.onClick.AddListener(() => onClick?.Invoke());
    }
}
