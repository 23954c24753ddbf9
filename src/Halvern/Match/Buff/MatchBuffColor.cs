/*
 * Tints a unit's sprite for as long as a buff is bound to it. Init sets the colours and tries to
 * attach the operations to the sprite; while the unit has no active scene or sprite, Update
 * retries until it succeeds. Deactivate detaches them and unbinds the entity, which also ends the
 * retries.
 */
using Engine.Core;
using Engine.Mathematics;
using Halvern.Unit;

namespace Halvern.Match.Buff;

/// <summary>A tint of the buffed unit (doubled into its grey base), optionally with an outline; it waits for a unit shown late.</summary>
public class MatchBuffColor : MatchBuffComponent, IUpdate
{
    public Color color = Color.white;
    public bool outline;
    public Color outlineColor = Color.white;

    protected bool settingsApplyed;
    protected UnitSprite.ColorOperation colorOperation = new(Color.white, EColorOperation.multiply);
    protected UnitSprite.ColorOperation outlineOperation = new(Color.white, EColorOperation.multiply);
    private UnitSprite? _unitSprite;

    public bool Applied => settingsApplyed;

    /// <summary>
    /// Gives the clone its own operations and an unapplied state, so it starts with no tint or
    /// sprite from its source.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        colorOperation = new UnitSprite.ColorOperation(Color.white, EColorOperation.multiply);
        outlineOperation = new UnitSprite.ColorOperation(Color.white, EColorOperation.multiply);
        settingsApplyed = false;
        _unitSprite = null;
    }

    public override void Init(MatchEntity? bound)
    {
        // Read only here, so a later change to outlineColor waits for the next Init.
        outlineOperation.color = outlineColor;
        base.Init(bound);
        SetSettings();
        SetColor(color);
    }

    /// <summary>
    /// Doubling offsets a mid-grey base: 0.5 * 2 * c gives c.
    /// </summary>
    protected void SetColor(Color c) => colorOperation.color = c * 2f;

    protected void SetSettings()
    {
        if (settingsApplyed || entity?.GetScene() is not { } scene || !scene.gameObject.activeInHierarchy || scene.UnitSprite is not { } sprite)
        {
            return;
        }
        _unitSprite = sprite;
        settingsApplyed = true;
        sprite.AddSpriteColorOperation(colorOperation);
        if (outline)
        {
            sprite.AddOutlineColorOperation(outlineOperation);
        }
    }

    public virtual void Update()
    {
        if (entity is not null && !settingsApplyed)
        {
            SetSettings();
        }
    }

    public override void Deactivate()
    {
        // Uses the sprite remembered when applying; outline must not change in between, or adds
        // and removes no longer pair up.
        if (settingsApplyed && _unitSprite is not null)
        {
            _unitSprite.RemoveSpriteColorOperation(colorOperation);
            if (outline)
            {
                _unitSprite.RemoveOutlineColorOperation(outlineOperation);
            }
        }
        settingsApplyed = false;
        _unitSprite = null;
        base.Deactivate();
    }
}
