using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Halvern.UI.Match;

/// <summary>
/// A life bar for a player's total life: the bar, its edge, the level, "health/max" and a damage bar that lingers at
/// the old fill for <see cref="damageDelay"/> seconds after each loss before it catches up.
/// </summary>
public sealed class PlayerLifeWidget : Behaviour, IUpdate
{
    private static readonly int damageTrigger = Animator.StringToHash("damage");

    public Image? lifebar;
    public Image? edge;
    public Image? damageBar;
    public Text? lifePoints;
    public Text? levelTxt;
    public float damageDelay = 0.5f;
    public bool isPlayer;

    private Animator? animator;
    private float timer;
    private int lastHealth;
    private int health;
    private int maxHealth;

    public int Health
    {
        get => health;
        set
        {
            health = value;
            Refresh();
        }
    }

    public int MaxHealth
    {
        get => maxHealth;
        set
        {
            maxHealth = value;
            Refresh();
        }
    }

    public int Level
    {
        set
        {
            if (levelTxt is not null)
            {
                levelTxt.text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    protected override void Awake() => animator = GetComponent<Animator>();

    private void Refresh()
    {
        float fill = maxHealth > 0 ? Math.Clamp((float)health / maxHealth, 0f, 1f) : 0f;
        if (lifebar is not null)
        {
            lifebar.fillAmount = fill;
        }
        if (health < lastHealth)
        {
            timer = damageDelay;
            animator?.SetTrigger(damageTrigger);
        }
        if (edge is not null)
        {
            edge.enabled = fill < 1f;
            if (lifebar is not null)
            {
                // A bar that fills from its other end has its edge on the other side.
                float x = fill * lifebar.rectTransform.rect.width;
                var at = edge.rectTransform.localPosition;
                edge.rectTransform.localPosition = new Vector3(lifebar.fillOrigin == 1 ? -x : x, at.Y, at.Z);
            }
        }
        if (lifePoints is not null)
        {
            lifePoints.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", health, maxHealth);
        }
        lastHealth = health;
    }

    public void Update()
    {
        if (timer <= 0f)
        {
            return;
        }
        timer -= Engine.Timing.Time.deltaTime;
        if (timer <= 0f && damageBar is not null && lifebar is not null)
        {
            damageBar.fillAmount = lifebar.fillAmount;
        }
    }
}
