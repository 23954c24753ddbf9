/*
 * Carries a hand card from its arrival to its play. New card data starts the flight into the hand
 * (Placing), after which UpdateState moves the card between Ready and Cooldown as the energy
 * changes. Entering a playable area takes unitPlacer into use as Placer, and Update keeps it under
 * the card and snapped until the card leaves the area or is dropped. OnDrop then hands the snapped
 * point to onPlayCard through TrySpawn; if the energy is nearly there, the card stays locked and
 * its preview stays out until TickRetry has counted the delay down and tries again.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using Engine.UI;
using Halvern.Match;

namespace Halvern.UI.Match;

/// <summary>
/// A playable hand card: its picture and cost, greyed with a cooldown clock while the energy is short, flying into
/// the hand when a new card arrives, and dragged onto the battlefield where its preview snaps to the grid. On the drop
/// it asks the window's play-card handler whether the play went through.
/// </summary>
public sealed class InGameCard : InGameAction, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// TrySpawn reads the delay only when the result is soonEnoughEnergy.
    /// </summary>
    public delegate SpawnCardResult playCardDelegate(int slot, Vector2 point, out float delay);

    public const float PlacingSeconds = 0.35f;
    public const float GreyOut = 0.45f;

    public Action<bool>? onSelect;
    public playCardDelegate? onPlayCard;

    public Image? cooldown;
    public Image? basecard;
    public Image? frame;
    public Text? energyCost;
    public Text? cardName;
    public Image? selectedMark;
    public Image? fullMark;

    /// <summary>The preview used while this card is over the battlefield.</summary>
    public UnitPlacer? unitPlacer;

    private MatchCardData? data;
    private bool isFull;
    private bool hasPointedDown;
    private Vector3 from;
    private Vector3 fromScale;
    /// <summary>
    /// The anchor of the last flight, reused when the slot gets a different card; until PlaceInDeck
    /// has been given one, new card data starts no flight.
    /// </summary>
    private Transform? stack;
    private int energy;
    /// <summary>
    /// Time left before a waiting play is tried again; a negative value means that none is waiting,
    /// so 0 still counts as pending.
    /// </summary>
    private float retryDelay = -1f;

    public int SlotIndex { get; set; }

    /// <summary>
    /// Set only while the preview is in use, unlike unitPlacer, which holds the preview whether
    /// used or not.
    /// </summary>
    public UnitPlacer? Placer { get; private set; }

    public bool IsFull => isFull;

    public bool RetryPending => retryDelay >= 0f;

    public int Energy => energy;

    public MatchCardData? GetData() => data;

    public bool Selected
    {
        set
        {
            if (selectedMark is not null)
            {
                selectedMark.enabled = value;
            }
        }
    }

    protected override void OnStart()
    {
        if (fullMark is not null)
        {
            fullMark.enabled = isFull;
        }
        unitPlacer?.gameObject.SetActive(false);
    }

    public void SetCardData(MatchCardData? next)
    {
        // The face is redrawn and the card flown in only for a different assetId or after an empty
        // slot, so handing over the same card again does not restart the flight. A null empties
        // the data but leaves the last picture and texts as they are.
        if (next is not null && (data is null || next.assetId != data.assetId))
        {
            data = next;
            if (energyCost is not null)
            {
                energyCost.text = next.commandPoints.ToString(CultureInfo.InvariantCulture);
            }
            if (cardName is not null)
            {
                cardName.text = Kestrune.Localisation.Localisation.GetLocaleText("item", next.assetId + "_name", "text");
            }
            if (frame is not null)
            {
                frame.color = RarityColor(next.rarity);
            }
            if (basecard is not null)
            {
                basecard.sprite = PictureOf(next.staticId);
            }
            PlaceInDeck(stack);
        }
        data = next;
    }

    /// <summary>
    /// The card renderer's plain picture of a card (drawn once, then cached; drawn again in place once the card map
    /// arrives); the placeholder without a renderer.
    /// </summary>
    public static Engine.Rendering.Sprite PictureOf(ulong staticId) =>
        (Halvern.Windows.CardRenderer.instance is not null ? Halvern.Windows.CardRenderer.GetCard(staticId) : null) ?? Engine.Rendering.MissingPicture.Sprite;

    public static Color RarityColor(uint rarity) => rarity switch
    {
        0 => new Color(0.55f, 0.6f, 0.68f, 1f),
        1 => new Color(0.3f, 0.55f, 0.9f, 1f),
        2 => new Color(0.65f, 0.35f, 0.85f, 1f),
        _ => new Color(0.95f, 0.7f, 0.2f, 1f),
    };

    /// <summary>Flies the card from the anchor into its place in the hand.</summary>
    public void PlaceInDeck(Transform? anchor)
    {
        if (anchor is null)
        {
            return;
        }
        // Entering Placing takes the card's current local position and scale as the start of the
        // flight, so the anchor's are copied before the state changes.
        transform.position = anchor.position;
        transform.localScale = anchor.localScale;
        stack = anchor;
        ChangeState(InGameActionStates.Placing);
    }

    public void UpdateState(float points)
    {
        // Only whole points pay for a card: with 3.9 points and a cost of 4, energy is 3 and the
        // card stays grey, its clock filled to 1 - 3.9 / 4 = 0.025.
        energy = (int)MathF.Floor(points);
        if (data is null)
        {
            return;
        }
        Placer?.UpdateEnergy(energy);
        // The flight ends by itself in Ready; the first call after that greys the card if the
        // energy is short.
        if (State == InGameActionStates.Placing)
        {
            return;
        }
        if (energy < data.commandPoints)
        {
            if (cooldown is not null)
            {
                cooldown.fillAmount = 1f - points / data.commandPoints;
            }
            if (State != InGameActionStates.Cooldown)
            {
                ChangeState(InGameActionStates.Cooldown);
            }
        }
        else if (State == InGameActionStates.Cooldown)
        {
            ChangeState(InGameActionStates.Ready);
        }
    }

    public void SetFull()
    {
        isFull = true;
        if (fullMark is not null)
        {
            fullMark.enabled = true;
        }
    }

    public void StopFull()
    {
        isFull = false;
        if (fullMark is not null)
        {
            fullMark.enabled = false;
        }
    }

    public override void OnEnterPlayfield(PlayableArea area)
    {
        base.OnEnterPlayfield(area);
        // A preview already in use is kept, so entering again does not set it up twice.
        if (Placer is not null || unitPlacer is null)
        {
            return;
        }
        unitPlacer.Activate();
        unitPlacer.transform.SetParent(area.transform, false);
        unitPlacer.transform.localScale = Vector3.One;
        unitPlacer.transform.SetAsLastSibling();
        unitPlacer.SetGrid(area.grid);
        SetPlacer(unitPlacer);
        unitPlacer.SetCard(this, energy);
    }

    public override void OnExitPlayfield(PlayableArea area)
    {
        base.OnExitPlayfield(area);
        ClearPlacer();
    }

    public void SetPlacer(UnitPlacer placer)
    {
        Placer = placer;
        placer.transform.position = transform.position;
    }

    public void ClearPlacer()
    {
        if (Placer is null)
        {
            return;
        }
        var placer = Placer;
        // Cleared before PutAway, so that a call coming back here meanwhile finds nothing left to
        // put away.
        Placer = null;
        placer.PutAway();
    }

    public override bool OnDrop(PlayableArea area)
    {
        // Cleared directly and not through OnExitPlayfield, which would put away the preview whose
        // position TrySpawn is about to read. It also keeps a later Reset from taking the preview
        // of a waiting play.
        activeField = null;
        var result = TrySpawn();
        // A play still waiting for energy counts as accepted too.
        return result is SpawnCardResult.success or SpawnCardResult.soonEnoughEnergy;
    }

    public override void OnDropAccepted()
    {
        Halvern.Content.SoundBank.Interface.Play(Halvern.Content.SoundBank.CardDrop);
        StopFull();
        gameObject.SetActive(false);
    }

    /// <summary>Asks the handler to play the card at the preview; a play waiting for energy retries by itself.</summary>
    public SpawnCardResult TrySpawn()
    {
        // Cleared first, so that a retry stays pending only if the handler asks for one again
        // below.
        retryDelay = -1f;
        if (onPlayCard is null || Placer is null)
        {
            Unlock();
            ClearPlacer();
            return SpawnCardResult.invalidPosition;
        }
        var result = onPlayCard(SlotIndex, Placer.GetPos(), out var delay);
        if (result == SpawnCardResult.soonEnoughEnergy)
        {
            // Placer is left in place here, so the retry plays at the same point; the lock keeps
            // the card from being picked up meanwhile.
            Lock();
            // A negative delay would read as no retry, so it is raised to 0, which fires on the
            // next tick with time in it.
            retryDelay = Math.Max(delay, 0f);
            return result;
        }
        Unlock();
        ClearPlacer();
        if (result != SpawnCardResult.success && !gameObject.activeSelf)
        {
            // A retried play that is finally refused puts the card back in its slot.
            gameObject.SetActive(true);
            transform.localPosition = Vector3.Zero;
            transform.localScale = Vector3.One;
        }
        return result;
    }

    /// <summary>Counts a waiting play down; the window drives it, since the played card itself is hidden.</summary>
    public void TickRetry(float deltaTime)
    {
        if (retryDelay < 0f)
        {
            return;
        }
        retryDelay -= deltaTime;
        // With a delay of 0.5 and ticks of 0.2 the rest goes 0.3, 0.1, -0.1, and the third tick
        // tries again. TrySpawn may set a new delay, which starts another wait.
        if (retryDelay < 0f)
        {
            TrySpawn();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        hasPointedDown = true;
        onSelect?.Invoke(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Lets one press report at most one release: Reset may already have reported it before the
        // real pointer event comes.
        if (!hasPointedDown)
        {
            return;
        }
        hasPointedDown = false;
        onSelect?.Invoke(false);
    }

    public override void Reset()
    {
        base.Reset();
        // The null is harmless because OnPointerUp does not read its event data.
        OnPointerUp(null!);
        if (GetComponent<InGameCardDraggable>() is { IsDragging: true } drag)
        {
            drag.CancelDrag();
        }
    }

    protected override void Enter(InGameActionStates s)
    {
        switch (s)
        {
            case InGameActionStates.Ready:
                if (cooldown is not null)
                {
                    cooldown.enabled = false;
                }
                break;
            case InGameActionStates.Placing:
                Lock();
                from = transform.localPosition;
                fromScale = transform.localScale;
                break;
            case InGameActionStates.Cooldown:
                if (basecard is not null)
                {
                    basecard.color = new Color(GreyOut, GreyOut, GreyOut, 1f);
                }
                if (cooldown is not null)
                {
                    cooldown.enabled = true;
                }
                break;
        }
    }

    protected override void Tick(InGameActionStates s)
    {
        if (s == InGameActionStates.Placing)
        {
            // A quarter sine wave, fast at first and slowing into the slot: halfway through the
            // 0.35 seconds k is already about 0.71.
            var k = Math.Clamp(MathF.Sin(stateTime / PlacingSeconds * MathF.PI / 2f), 0f, 1f);
            transform.localPosition = Vector3.Lerp(from, Vector3.Zero, k);
            transform.localScale = Vector3.Lerp(fromScale, Vector3.One, k);
            // A late frame can overshoot the time, where the sine falls again; leaving Placing
            // sets the exact final position and scale.
            if (stateTime >= PlacingSeconds)
            {
                ChangeState(InGameActionStates.Ready);
            }
        }
    }

    protected override void Exit(InGameActionStates s)
    {
        switch (s)
        {
            case InGameActionStates.Placing:
                Unlock();
                transform.localPosition = Vector3.Zero;
                transform.localScale = Vector3.One;
                break;
            case InGameActionStates.Cooldown:
                if (basecard is not null)
                {
                    basecard.color = Color.white;
                }
                if (cooldown is not null)
                {
                    cooldown.enabled = false;
                }
                break;
        }
    }

    public override void Update()
    {
        base.Update();
        if (Placer is null)
        {
            return;
        }
        // The preview appears once the card has risen to the lower edge of the playable area and
        // hides again below it.
        var show = transform.position.Y >= MinWorldY();
        if (Placer.gameObject.activeSelf != show)
        {
            Placer.gameObject.SetActive(show);
        }
        // Put back under the card before each snap, so that the nearest cells are sought from the
        // card's place and not from the cells snapped to last.
        Placer.transform.position = transform.position;
        Placer.Snap();
    }

    private float MinWorldY()
    {
        var uiCamera = GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        if (transform.parent is RectTransform parent
            && RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, PlayableArea.MinPosition, uiCamera, out var world))
        {
            return world.Y;
        }
        // Without a usable edge the preview shows at any height.
        return float.NegativeInfinity;
    }
}
