/*
 * Keeps one pooled bar per entity in infos, which also remembers the stack the bar belongs to, so
 * removal needs only the entity. The public Show methods for units, heroes and towers pick a
 * template and a stack and end in the private Show; RemoveUnit and RemoveAll undo them. Damage
 * numbers run in their own loop: ShowDamage takes one from damagePool, and its onDone brings it
 * back through ReturnDamage. Area alerts come from the shared SimplePoolManager instead. Update
 * compares the camera with the view the bars were last placed for and moves them only when it
 * differs.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvern.Match;
using Kestrune.Pool;
using Kestrune.UI.View;

namespace Halvern.UI.Match;

/// <summary>
/// The overlay over the battlefield: a status bar above every unit, tower and hero, damage numbers, and ground
/// alerts where area damage lands. Bars and numbers are pooled.
/// </summary>
public sealed class MatchUnitsView : View
{
    public UnitInfo? unitTemplate;
    public UnitInfo? towerTemplate;
    public UnitInfo? heroTemplate;
    public DamageResult? damageTemplate;
    public AlertAOEDamage? aoeTemplate;

    /// <summary>
    /// The pool is stored beside the bar because a bar must go back to the stack of its own
    /// template, and RemoveUnit is not told whether the entity was a unit, a tower or a hero.
    /// </summary>
    private readonly Dictionary<MatchEntity, (UnitInfo Bar, Stack<UnitInfo> Pool)> infos = new();
    private readonly Stack<UnitInfo> unitPool = new();
    private readonly Stack<UnitInfo> towerPool = new();
    private readonly Stack<UnitInfo> heroPool = new();
    private readonly Stack<DamageResult> damagePool = new();
    private Action<DamageResult>? onDamageDone;
    /// <summary>
    /// Holds the default value until the first placement; its zero lens differs from that of a
    /// working camera, so the first frame that finds one places every bar.
    /// </summary>
    private CameraView placedFor;

    public int BarCount => infos.Count;

    public UnitInfo? GetInfo(MatchEntity entity) => infos.TryGetValue(entity, out var info) ? info.Bar : null;

    /// <summary>
    /// Counts every number shown so far; it does not go down when a number returns to the pool.
    /// </summary>
    public int DamageShown { get; private set; }

    public DamageResult? LastDamage { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        onDamageDone = ReturnDamage;
        unitTemplate?.gameObject.SetActive(false);
        towerTemplate?.gameObject.SetActive(false);
        heroTemplate?.gameObject.SetActive(false);
        damageTemplate?.gameObject.SetActive(false);
    }

    public void ShowUnit(MatchEntity entity)
    {
        if (!string.IsNullOrEmpty(entity.data?.assetId))
        {
            Show(entity, unitTemplate, unitPool);
        }
    }

    public void ShowHero(MatchEntity entity)
    {
        if (!string.IsNullOrEmpty(entity.data?.assetId))
        {
            Show(entity, heroTemplate, heroPool);
        }
    }

    public void ShowTower(MatchEntity entity) => Show(entity, towerTemplate, towerPool);

    private void Show(MatchEntity entity, UnitInfo? template, Stack<UnitInfo> pool)
    {
        // An entity keeps its first bar: ShowHero after ShowUnit for the same entity changes
        // nothing until RemoveUnit is called.
        if (template is null || infos.ContainsKey(entity))
        {
            return;
        }
        var bar = pool.Count > 0 ? pool.Pop() : EngineObject.Instantiate(template.gameObject, transform).GetComponent<UnitInfo>()!;
        bar.gameObject.SetActive(true);
        infos[entity] = (bar, pool);
        bar.SetEntity(entity);
    }

    public void RemoveUnit(MatchEntity entity)
    {
        if (!infos.Remove(entity, out var info))
        {
            return;
        }
        info.Bar.ClearEntity();
        info.Bar.gameObject.SetActive(false);
        info.Pool.Push(info.Bar);
    }

    public void RemoveAll()
    {
        // The keys are copied first, since RemoveUnit takes entries out of the dictionary being
        // walked.
        foreach (var entity in infos.Keys.ToList())
        {
            RemoveUnit(entity);
        }
    }

    public void ShowDamage(uint damage, Vector2 screen, Color colour)
    {
        if (damageTemplate is null)
        {
            return;
        }
        var number = damagePool.Count > 0 ? damagePool.Pop() : EngineObject.Instantiate(damageTemplate.gameObject, transform).GetComponent<DamageResult>()!;
        number.onDone = onDamageDone;
        number.gameObject.SetActive(true);
        number.transform.SetAsLastSibling();
        // Turns the screen point into a point on this view's rectangle; when that fails, the
        // number stays where it was.
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle((RectTransform)transform, screen, Camera, out var world))
        {
            number.transform.position = world;
        }
        number.damage = damage;
        number.color = colour;
        DamageShown++;
        LastDamage = number;
    }

    private void ReturnDamage(DamageResult number)
    {
        number.gameObject.SetActive(false);
        damagePool.Push(number);
    }

    /// <summary>The last area alert laid on the ground.</summary>
    public AlertAOEDamage? LastAreaAlert { get; private set; }

    public void ShowAreaDamage(Vector3 world, float radius)
    {
        // Unlike ShowDamage, this takes a battlefield position, so no screen conversion follows.
        // The view does not put the alert back in its pool.
        if (aoeTemplate is null || SimplePoolManager.GetObjectFromPool<AlertAOEDamage>(aoeTemplate.gameObject) is not { } alert)
        {
            return;
        }
        alert.SetRadius(radius);
        alert.transform.position = world;
        LastAreaAlert = alert;
    }

    public override void Update()
    {
        base.Update();
        FollowCamera();
    }

    // Bars are placed when their entity moves; towers and units standing still while the camera plays its intro or
    // the window is resized would keep their old screen places, so a changed view places every bar again.
    private void FollowCamera()
    {
        if (BattlefieldCamera.Find() is not { } camera)
        {
            return;
        }
        // Lens holds the orthographic size or the field of view, whichever the camera uses, so a
        // zoom counts as a changed view too.
        var now = new CameraView(camera.transform.position, camera.transform.rotation, camera.orthographic ? camera.orthographicSize : camera.fieldOfView, camera.pixelRect);
        if (now.Equals(placedFor))
        {
            return;
        }
        placedFor = now;
        foreach (var (entity, info) in infos)
        {
            info.Bar.SetWorldPosition(entity.worldPos);
        }
    }

    private readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float Lens, Rect Pixels);
}
