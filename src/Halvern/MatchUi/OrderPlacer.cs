using Engine.Core;
using Engine.UI;
using Halvern.Manager;
using Kestrune.Pool;

namespace Halvern.UI.Match;

/// <summary>
/// The preview of an order with a cooldown: one cell anywhere on the field (enemy areas included), the order's icon,
/// a fill that shows the cooldown running out, its card's ground ring, and a line object standing on the ground point.
/// </summary>
public sealed class OrderPlacer : InGamePlacer, IUpdate
{
    public Image? orderIcon;
    public Image? cooldown;

    /// <summary>The template of the pooled object that stands on the ground point.</summary>
    public SimplePoolableObject? lineTemplate;

    private IOrder? order;
    private SimplePoolableObject? lineRenderer;
    private AreaOfEffect? areaEffect;

    public IOrder? Order => order;

    public SimplePoolableObject? Line => lineRenderer;

    public bool CooldownShown => cooldown is not null && cooldown.enabled;

    protected override void Awake()
    {
        base.Awake();
        // The ring lies in the world, under the units.
        areaEffect = PlacingEffect.Create<AreaOfEffect>(new GameObject("OrderPlacerEffect").transform, "AreaOfEffect");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (areaEffect is not null)
        {
            Destroy(areaEffect.transform.parent!.gameObject);
            areaEffect = null;
        }
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        if (lineTemplate is not null)
        {
            lineRenderer = SimplePoolManager.GetObjectFromPool<SimplePoolableObject>(lineTemplate.gameObject);
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        order = null;
        if (lineRenderer is not null)
        {
            var line = lineRenderer;
            lineRenderer = null;
            if (EngineObject.IsAlive(line))
            {
                line.PutInPool();
            }
        }
    }

    public void SetOrder(IOrder newOrder)
    {
        order = newOrder;
        if (orderIcon is not null)
        {
            orderIcon.sprite = newOrder.GetIcon();
        }
        SetSize(0.5f);
        if (cooldown is not null)
        {
            cooldown.enabled = MatchManager.FrameTime < newOrder.GetCooldown();
        }
        if (newOrder.GetCardData() is { effectRadius: > 0f } card && areaEffect is not null)
        {
            SetPlacingEffect(areaEffect);
            areaEffect.SetCard(card);
        }
        else
        {
            SetPlacingEffect(null);
        }
    }

    public void Update()
    {
        if (order is null || cooldown is null)
        {
            return;
        }
        var remaining = order.GetCooldown() - MatchManager.FrameTime;
        var length = order.GetData().cooldownLength;
        if (remaining > 0 && length > 0)
        {
            cooldown.enabled = true;
            cooldown.fillAmount = (float)(1.0 - remaining / length);
        }
        else if (cooldown.enabled)
        {
            cooldown.enabled = false;
        }
    }

    /// <summary>An order may go anywhere: every area is allowed, then the line and the ring follow the ground point.</summary>
    public override void Snap()
    {
        grid?.BlockEnemy(false);
        base.Snap();
        if (placingEffect is not null)
        {
            placingEffect.transform.position = GroundPoint;
        }
        if (lineRenderer is not null)
        {
            lineRenderer.transform.position = GroundPoint;
        }
    }
}
