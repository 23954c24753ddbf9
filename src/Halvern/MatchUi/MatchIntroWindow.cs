using Halvern.Match;
using Kestrune.Localisation;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Match;

/// <summary>
/// The versus screen: both players' plates, the arena and the league. Its intro is the opening animation, played at
/// <see cref="Speed"/> so it ends with the count-down; once fully open it closes at once.
/// </summary>
public sealed class MatchIntroWindow : View
{
    public const float MinSpeed = 1f;
    public const float MaxSpeed = 10f;

    public PlayerInfoWidget? humanPlayer;
    public PlayerInfoWidget? opposantPlayer;
    public LocalizeText? levelName;
    public LocalizeText? arenaName;

    private float speed = MinSpeed;

    public MatchPlayerData? HumanPlayer
    {
        set
        {
            if (value is not null)
            {
                humanPlayer?.SetPlayerInfos(value);
            }
        }
    }

    public MatchPlayerData? OpponantPlayer
    {
        set
        {
            if (value is not null)
            {
                opposantPlayer?.SetPlayerInfos(value);
            }
        }
    }

    /// <summary>The map's scene asset: its name from the "gui" table.</summary>
    public string MapAssetId { set => levelName?.SetId("gui", (value ?? string.Empty) + "_name"); }

    /// <summary>The league's name id in the "item" table.</summary>
    public string LeagueNameId { set => arenaName?.SetId("item", value ?? string.Empty); }

    /// <summary>The intro's animation speed, limited to 1 … 10.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = float.IsNaN(value) ? MinSpeed : Math.Clamp(value, MinSpeed, MaxSpeed);
            if (animator is not null)
            {
                animator.speed = speed;
            }
        }
    }

    public override string GetScreenName() => "MatchIntro";

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
    }

    protected override BaseViewState GetOpenedState() => new LeavingState();

    /// <summary>The intro has played out as the opening: the window leaves on its first opened step.</summary>
    public sealed class LeavingState : OpenedState<MatchIntroWindow>
    {
        public override void reason()
        {
            if (Context.IsOpened)
            {
                Context.Close();
            }
        }
    }
}
