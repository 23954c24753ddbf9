/*
 * Drives the status bar of one match entity. SetEntity binds the bar: it subscribes to the
 * entity's attribute and movement events, builds the ticks and sets the first state. After that,
 * health events run through UpdateAttributes to UpdateHealth, and movement events through
 * SetWorldPosition. Update does what follows from time: the drain of units with a limited life,
 * the two clocks, the range alert and the correction of the bar's height. ClearEntity ends the
 * binding and also runs before a new one and on destruction. Awake has to run before SetEntity, as
 * it creates the handlers.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvern.Manager;
using Halvern.Match;
using Halvern.StaticData.Data;

namespace Halvern.UI.Match;

/// <summary>
/// The status bar above a unit, tower or hero: side colour, level, health with its digits and ticks, spawn lock and
/// attack clocks, the low-health warning, and the alert that a card being placed would come into its range.
/// </summary>
public sealed class UnitInfo : Behaviour, IUpdate
{
    /// <summary>
    /// The ten digit strings are made once, so writing a number picks from them and formats
    /// nothing.
    /// </summary>
    private static readonly string[] Digit = Enumerable.Range(0, 10).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public Image?[] teamTinting = Array.Empty<Image?>();
    public GameObject? spawnCooldownGroup;
    public Image? spawnCooldown;
    public GameObject? bulletCooldownGroup;
    public Image? bulletCooldown;
    public RectTransform? dividerGroup;
    public Image? alertRange;
    public GameObject? levelGroup;
    public GameObject? healthBarGroup;
    public Text?[] lvlDigits = new Text?[2];
    public Image? healthBarFiller;
    public Text?[] healthDigits = Array.Empty<Text?>();
    public bool alwaysShowHealth;
    public bool alwaysShowLevel;
    public bool showDivider = true;
    public int dividerUnit = 500;
    public GameObject? healthWarning;
    public float percentHealthWarning = 0.4f;

    /// <summary>Shown only over the player's own units.</summary>
    public GameObject?[] playerTeam = Array.Empty<GameObject?>();

    /// <summary>Shown only over the opponent's units.</summary>
    public GameObject?[] enemyTeam = Array.Empty<GameObject?>();

    private Vector3 cameraUp = Vector3.UnitY;
    /// <summary>
    /// The height used at the last placement; Update compares it with StatusBarOffset to see
    /// whether the bar must move.
    /// </summary>
    private float placedOffset;

    private readonly List<GameObject> dividers = new();
    private MatchEntity? entity;
    private int totalHealth;
    /// <summary>
    /// NaN equals no number, itself included, so the first UpdateHealth after a reset gets past the
    /// unchanged test.
    /// </summary>
    private float currentHealth = float.NaN;
    private bool isEnemy;
    private Action<MatchEntityAttributes>? onAttributes;
    private Action<Vector3>? onMoved;

    public MatchEntity? Entity => entity;

    public int TotalHealth => totalHealth;

    public float CurrentHealth => currentHealth;

    public int DividerCount => dividers.Count;

    public IReadOnlyList<float> DividerPositions => dividers.Select(d => d.transform.localPosition.X).ToList();

    public bool WarningShown => healthWarning is not null && healthWarning.activeSelf;

    public bool RangeAlertShown => alertRange is not null && alertRange.enabled;

    public string HealthText => string.Concat(healthDigits.Where(d => d is not null && d.enabled).Select(d => d!.text));

    public string LevelText => string.Concat(lvlDigits.Where(d => d is not null && d.enabled).Select(d => d!.text));

    protected override void Awake()
    {
        onAttributes = UpdateAttributes;
        onMoved = SetWorldPosition;
    }

    /// <summary>How high above its entity's feet the bar stands: the figure's own height, taken from its scene object.</summary>
    public float StatusBarOffset => entity?.GetScene()?.StatusBarOffset ?? 0f;

    public bool ShowHealth
    {
        set => healthBarGroup?.SetActive(value);
    }

    public bool ShowLevel
    {
        // Not a lasting choice: UpdateHealth shows the level again at the next change that leaves
        // the entity hurt.
        set => levelGroup?.SetActive(value);
    }

    /// <summary>Whether the entity shown can hit a target of the type.</summary>
    public bool CanAttack(TargetType type) => entity?.data is { } data && Array.IndexOf(data.targets, type) >= 0;

    /// <summary>
    /// Binds the bar to another entity, or to none. The old entity is released first, so its events
    /// no longer reach this bar. With null the graphics keep their last look.
    /// </summary>
    public void SetEntity(MatchEntity? next)
    {
        ClearEntity();
        entity = next;
        if (next is null)
        {
            return;
        }
        // Taken once per use: the camera keeps its tilt through a match.
        if (BattlefieldCamera.Find() is { } view)
        {
            cameraUp = view.transform.up;
        }
        next.onAttributeChanged += onAttributes;
        next.onEntityMoved += onMoved;
        var colour = next.player?.GetColor() ?? Color.white;
        foreach (var image in teamTinting)
        {
            if (image is not null)
            {
                image.color = colour;
            }
        }
        // Levels count from 0 in the data and from 1 on the bar, so missing data shows as level 1.
        SetLevel((int)(next.data?.level ?? 0) + 1);
        // Must be set before the ticks and the first UpdateAttributes, since both measure against
        // it.
        totalHealth = next.attr?.maxhealth ?? 0;
        if (showDivider)
        {
            SetupDivider();
        }
        // Must be known before UpdateAttributes below, because the low-health warning depends on
        // the side. Opponents show their level from the start; own units show it once hurt, unless
        // alwaysShowLevel is set.
        isEnemy = next.player?.IsEnemy() ?? false;
        levelGroup?.SetActive(isEnemy || alwaysShowLevel);
        if (alertRange is not null)
        {
            alertRange.enabled = false;
        }
        // Forces a full redraw even if the new entity has exactly the health the last one had.
        currentHealth = float.NaN;
        if (next.attr is { } attr)
        {
            UpdateAttributes(attr);
        }
        SetWorldPosition(next.worldPos);
        foreach (var own in playerTeam)
        {
            own?.SetActive(!isEnemy);
        }
        foreach (var other in enemyTeam)
        {
            other?.SetActive(isEnemy);
        }
    }

    public void ClearEntity()
    {
        // Safe to call twice: the second time there is no entity left to unsubscribe from.
        if (entity is not null)
        {
            entity.onAttributeChanged -= onAttributes;
            entity.onEntityMoved -= onMoved;
        }
        entity = null;
    }

    public void UpdateAttributes(MatchEntityAttributes attributes) => UpdateHealth(attributes.health);

    /// <summary>A bar without maximum health shows full, without ticks.</summary>
    public void UpdateHealth(float health)
    {
        if (health == currentHealth)
        {
            return;
        }
        currentHealth = health;
        // With 300 of 1200 the share is 0.25, which at the default limit of 0.4 shows the warning
        // over an own unit.
        var share = totalHealth > 0 ? Math.Clamp(health / totalHealth, 0f, 1f) : 1f;
        var hurt = totalHealth > 0 && health < totalHealth;
        // Only ever switches the level on: a unit healed back to full keeps it until the next
        // SetEntity.
        if (levelGroup is not null && !levelGroup.activeSelf && hurt)
        {
            levelGroup.SetActive(true);
        }
        healthBarGroup?.SetActive(hurt || alwaysShowHealth);
        healthWarning?.SetActive(!isEnemy && totalHealth > 0 && share <= percentHealthWarning);
        if (healthBarFiller is not null)
        {
            healthBarFiller.fillAmount = share;
        }
        if (healthDigits.Length > 0)
        {
            // Rounds up, so a unit with 0.3 health left still reads 1 and not 0; below zero it
            // reads 0.
            SetHP((int)MathF.Ceiling(Math.Max(health, 0f)));
        }
    }

    public void SetLevel(int n)
    {
        if (lvlDigits.Length < 2)
        {
            return;
        }
        if (lvlDigits[0] is { } tens)
        {
            // The tens digit is hidden for a single-digit level: 7 shows "7", 12 shows "1" and
            // "2".
            tens.enabled = n % 100 > 9;
            tens.text = Digit[Math.Abs(n % 100 / 10)];
        }
        if (lvlDigits[1] is { } units)
        {
            units.text = Digit[Math.Abs(n % 10)];
        }
    }

    // Every hit writes the digits: the place values are made once.
    private static readonly int[] DigitModulus = [100000, 10000, 1000, 100, 10];
    /// <summary>
    /// The remainder at each place must exceed this for the digit to count as leading. The last
    /// entry is -1, so the units place passes even for 0.
    /// </summary>
    private static readonly int[] DigitAbove = [9999, 999, 99, 9, -1];

    /// <summary>
    /// Writes h, from 0 to 99999, without leading zeros, and does nothing with fewer than five
    /// digit texts. For 1205 the first text is hidden and the others show 1, 2, 0 and 5: once a
    /// digit has shown, show stays true, which keeps the inner zero.
    /// </summary>
    public void SetHP(int h)
    {
        if (healthDigits.Length < 5)
        {
            return;
        }
        var show = false;
        for (int i = 0; i < 5; i++)
        {
            show |= h % DigitModulus[i] > DigitAbove[i];
            if (healthDigits[i] is { } digit)
            {
                digit.enabled = show || i == 4;
                digit.text = Digit[h % DigitModulus[i] / (DigitModulus[i] / 10)];
            }
        }
    }

    /// <summary>
    /// Rebuilds the ticks for the current totalHealth, removing those of the previous entity first.
    /// A missing group or a total or unit of zero or less leaves the bar without ticks; a unit of
    /// zero would otherwise never end the loop.
    /// </summary>
    private void SetupDivider()
    {
        foreach (var old in dividers)
        {
            EngineObject.Destroy(old);
        }
        dividers.Clear();
        if (dividerGroup is null || totalHealth <= 0 || dividerUnit <= 0)
        {
            return;
        }
        var w = dividerGroup.rect.width;
        // The strict limit keeps a tick off the right end: a total of 1500 with unit 500 gets
        // ticks at 500 and 1000.
        for (int u = dividerUnit; u < totalHealth; u += dividerUnit)
        {
            var tick = new GameObject("divider", rectTransform: true);
            tick.transform.SetParent(dividerGroup, false);
            var image = tick.AddComponent<Image>();
            image.color = new Color(0f, 0f, 0f, 0.6f);
            image.raycastTarget = false;
            image.rectTransform.sizeDelta = new Vector2(2f, dividerGroup.rect.height);
            // Counts from the middle of the group: with width 90, total 1800 and u 500 the tick
            // stands at 25 - 45 = -20.
            tick.transform.localPosition = new Vector3(w * u / totalHealth - w / 2f, 0f, 0f);
            dividers.Add(tick);
        }
    }

    /// <summary>
    /// Raises the world point by the bar's offset along the camera's up direction, projects it to
    /// the screen and from there on to the plane of the parent rectangle. Without a battlefield
    /// camera or a rectangle as parent the bar stays where it is, and placedOffset too, so an open
    /// height difference makes Update try again.
    /// </summary>
    public void SetWorldPosition(Vector3 world)
    {
        if (BattlefieldCamera.Find() is not { } camera || transform.parent is not RectTransform parent)
        {
            return;
        }
        placedOffset = StatusBarOffset;
        var screen = camera.WorldToScreenPoint(world + cameraUp * placedOffset);
        var uiCamera = GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, new Vector2(screen.X, screen.Y), uiCamera, out var point))
        {
            transform.position = point;
        }
    }

    public void Update()
    {
        if (entity?.data is not { } data)
        {
            return;
        }
        // The figure is loaded after its bar is set: once it is there the bar moves up to its head.
        if (StatusBarOffset != placedOffset)
        {
            SetWorldPosition(entity.worldPos);
        }
        var now = MatchManager.FrameTime;
        var spawnEnd = data.lifeTime + data.spawnLockTime;
        // A unit with a limited life loses health evenly once its spawn lock is over, without
        // waiting for an event. With 1000 health, a life of 40 seconds and a frame of 0.02
        // seconds, that is 0.5 a frame. The next attribute event replaces the value.
        if (now > spawnEnd && data.maxLifeTime > 0 && totalHealth > 0)
        {
            UpdateHealth(currentHealth - (float)(Engine.Timing.Time.deltaTime * totalHealth / data.maxLifeTime));
        }
        if (spawnCooldownGroup is not null)
        {
            var locked = now < spawnEnd;
            if (spawnCooldownGroup.activeSelf != locked)
            {
                spawnCooldownGroup.SetActive(locked);
            }
            if (locked && data.spawnLockTime > 0 && spawnCooldown is not null)
            {
                // Runs down from 1 to 0: with a lock of 2 seconds and 0.5 left, the fill is 0.25.
                spawnCooldown.fillAmount = (float)((spawnEnd - now) / data.spawnLockTime);
            }
        }
        if (bulletCooldownGroup is not null && entity.attr is { } attr)
        {
            var d = now - entity.lastSkillTime;
            // Only the player's own units show the attack clock. It runs the other way from the
            // spawn clock, filling up from 0 as the cooldown passes.
            var cooling = !isEnemy && d < attr.cooldown;
            if (bulletCooldownGroup.activeSelf != cooling)
            {
                bulletCooldownGroup.SetActive(cooling);
            }
            if (cooling && bulletCooldown is not null && attr.cooldown > 0)
            {
                bulletCooldown.fillAmount = (float)(d / attr.cooldown);
            }
        }
        UpdateRangeAlert(data);
    }

    // The preview's volume widens the ranges: a unit of that size standing there comes into reach sooner.
    private void UpdateRangeAlert(MatchEntityData data)
    {
        // Own units need no alert, and SetEntity has already switched theirs off.
        if (!isEnemy || alertRange is null || entity?.attr is not { } attr)
        {
            return;
        }
        var show = false;
        foreach (var active in InGamePlacer.activePlacers)
        {
            // Passes over previews that are no targetable unit, have no card data, or are of a
            // type this entity cannot hit.
            if (active is not UnitPlacer { IsTargetable: true } placer || placer.Card?.GetData() is not { } card || !CanAttack(card.cardTargetType))
            {
                continue;
            }
            var g = placer.GetWorldPosition();
            var distance = Vector2.Distance(new Vector2(g.X, g.Z), entity.pos);
            var v = placer.UnitRadius;
            // With a maximum range of 5 and a radius of 0.5, a preview at 5.4 raises the alert and
            // one at 5.5 does not.
            if (distance > attr.minSkillRange - v && distance < attr.maxSkillRange + v)
            {
                show = true;
                break;
            }
        }
        if (alertRange.enabled != show)
        {
            alertRange.enabled = show;
        }
    }

    protected override void OnDestroy()
    {
        // Unsubscribes, so that a living entity does not go on calling a destroyed bar.
        ClearEntity();
        base.OnDestroy();
    }
}
