/*
 * Holds one hero tile whose setters write straight into the UI parts it was given and skip a part
 * that is null. The tile is also a small state machine: State tells each registered behaviour to
 * leave the old state and enter the new one, by name hash, and then writes the state's words.
 * Awake writes the words of the starting state, which State itself would skip as unchanged.
 */
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.Pool;
using Nexor.Stavex;
using Halvern.StaticData.Data;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Lobby;

/// <summary>One hero tile of the hero selection: picture, league or price, and its state for the player.</summary>
public sealed class HeroWidget : SimplePoolableUIObject, IStateMachine
{
    public enum EHeroState
    {
        available = 0,
        locked = 1,
        offer = 2,
        soon = 3,
        selected = 4,
    }

    /// <summary>
    /// Enum.GetNames orders the names by value, so a state cast to int finds its own hash only
    /// while the values run from 0 without gaps.
    /// </summary>
    private static readonly string[] stateNames = Enum.GetNames<EHeroState>();

    /// <summary>The animation hash of each state's name, by state value.</summary>
    public static readonly int[] stateHashes = stateNames.Select(StateNameHash.Of).ToArray();

    public Action? onClick;
    public Image? heroPicture;
    public Button? button;
    public LocalizeText? league;
    public Text? offerPrice;

    /// <summary>The hero's name and the state's words.</summary>
    public Text? nameText;
    public Text? stateText;

    private readonly List<IStateBehaviour> behaviours = new();
    private EHeroState currentState = EHeroState.available;
    private ulong staticId;

    public ulong StaticId
    {
        get => staticId;
        set
        {
            staticId = value;
            if (nameText is not null)
            {
                // An id without a GItem component, or without an asset id, gives an empty name; an
                // asset id of "abc" looks up "abc_name".
                var asset = Registry.GetEntityComponent<GItem>(value)?.assetId;
                nameText.text = asset is null ? string.Empty : Localisation.GetLocaleText("item", asset + "_name", "text");
            }
        }
    }

    public EHeroState State
    {
        get => currentState;
        set
        {
            // Refills assign the state again, and an equal value ends here, so behaviours get no
            // exit and entry for an unchanged tile.
            if (value == currentState)
            {
                return;
            }
            // Exits go out while currentState still holds the old value and entries after it has
            // changed, so a behaviour reading State sees the one it is told about.
            for (int i = 0; i < behaviours.Count; i++)
            {
                behaviours[i].OnExitState(stateHashes[(int)currentState]);
            }
            currentState = value;
            for (int i = 0; i < behaviours.Count; i++)
            {
                behaviours[i].OnEnterState(stateHashes[(int)currentState]);
            }
            ShowState();
        }
    }

    public Sprite? HeroImage
    {
        set
        {
            if (heroPicture is null)
            {
                return;
            }
            // The picture fills the box the layout gives it, keeping its proportions: the icons are smaller.
            heroPicture.sprite = value;
            heroPicture.preserveAspect = true;
        }
    }

    public UIConfiguration.ShopPrice OfferPrice
    {
        set
        {
            if (offerPrice is not null)
            {
                offerPrice.text = UIConfiguration.FormatCost(value);
            }
        }
    }

    public string LeagueId
    {
        set => league?.SetId("item", value);
    }

    public void RegisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        // State reports only changes, so a behaviour that joins later is told the current state at
        // once.
        behaviour.OnEnterState(stateHashes[(int)currentState]);
    }

    public void UnregisterBehaviour(IStateBehaviour behaviour)
    {
        if (behaviours.Remove(behaviour))
        {
            behaviour.OnExitState(stateHashes[(int)currentState]);
        }
    }

    public string[] GetSupportedStates() => stateNames;

    protected override void Awake()
    {
        // The listener reads onClick at each tap, so a reused tile can get a new handler without a
        // second listener.
        button?.onClick.AddListener(() => onClick?.Invoke());
        ShowState();
    }

    // Which parts show in a state is the tile animator's; the state's words are written here.
    private void ShowState()
    {
        if (stateText is not null)
        {
            stateText.text = Localisation.GetLocaleText("gui", "hero_state_" + currentState, "text");
        }
    }
}
