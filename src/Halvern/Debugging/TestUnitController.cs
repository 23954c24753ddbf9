using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Inputs;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Match;
using Halvern.Tutorial;
using Halvern.UI.Match;
using Halvern.UI.Presenter;
using Kestrune;
using Kestrune.UI.View;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Debugging;

/// <summary>
/// A developer's sandbox for unit and deployment scene objects without the native library: the local match runs over
/// the scene's units (its roster, made through the local match and drawn with the battlefield's pooled objects, and
/// any placed by hand), and keys and the mouse damage, kill, respawn, move, attack with and put buffs on the selected
/// units. A left click on a unit selects it (with Left Shift: adds it); a left click elsewhere attacks the point. The
/// match's unit bars follow the units, as in a match.
/// </summary>
public sealed class TestUnitController : Behaviour, IUpdate
{
    public const string buffTooltip = "b - Burn\nf - Fury\nh - Heal\np - Poison\nr - Rush\ns - Slow\nt - sTun\ni - Invisible";

    private static readonly (KeyCode Key, string Buff)[] BuffKeys =
    {
        (KeyCode.B, "burn"), (KeyCode.F, "fury_buff"), (KeyCode.H, "heal_buff"), (KeyCode.P, "poison"),
        (KeyCode.R, "rush_buff"), (KeyCode.S, "slow"), (KeyCode.T, "stun"), (KeyCode.I, "invisible"),
    };

    private readonly Dictionary<MatchEntityScene, MatchEntity> links = new();
    private readonly List<MatchEntity> selection = new();
    private readonly List<MatchDeploymentScene> selectedDeployments = new();
    private MatchEntity? dummyEntity;
    private MatchEntityScene? dummySceneEntity;

    public static TestUnitController? instance { get; private set; }

    public string toolTip { get; private set; } = string.Empty;

    public bool buffMode { get; private set; }

    /// <summary>Switches the controls and the per-frame simulation off.</summary>
    public bool disableControl;

    public bool showUnitInfo = true;

    /// <summary>Where the on-screen help is written, when the scene gives one.</summary>
    public Text? label;

    public FakeMatch? fakeMatch { get; private set; }

    /// <summary>The units made through the local match when the sandbox starts.</summary>
    public IReadOnlyList<SandboxUnit> roster = [];

    private MatchUnitsPresenter? unitBars;
    private float barsCameraSize = float.NaN;

    public IReadOnlyList<MatchEntity> Selected => selection;

    public IReadOnlyDictionary<MatchEntityScene, MatchEntity> Links => links;

    public MatchEntity? Dummy => dummyEntity;

    protected override void Awake()
    {
        instance = this;
        toolTip = "Select a unit in the hierarchy :\npress \"d\" to Damage\npress \"k\" to Kill\npress \"s\" to Spawn\nright click to move\nleft click to attack\nspace to stop all movement";
        if (StaticRegistry.EntityCount == 0)
        {
            StaticRegistry.InitFromFile(2);
        }
        fakeMatch = new FakeMatch();
        MatchEntityScene.onEntitySceneCreated += CreateEntity;
        dummyEntity = fakeMatch.CreateEntity("Rifleman", enemy: false);
        if (dummyEntity is not null)
        {
            dummyEntity.forcePosition = true;
            dummyEntity.preventDie = true;
            var dummy = new GameObject("DummyEntity");
            dummySceneEntity = dummy.AddComponent<MatchEntityScene>();
            dummyEntity.SetSceneData(dummySceneEntity);
        }
    }

    /// <summary>The unit bars over the sandbox's units, once started.</summary>
    public MatchUnitsPresenter? UnitBars => unitBars;

    protected override void Start()
    {
        ShowRoster();
        if (!showUnitInfo || MatchGame.Instance() is not { } game)
        {
            return;
        }
        var layout = new WindowLayoutTable().Add<MatchUnitsView>(MatchUnitsViewLayout.Build);
        if (!Engine.Hosting.EngineHost.RequireCurrent().Scenes.IsRegistered(nameof(MatchUnitsView)))
        {
            layout.RegisterScenes();
        }
        // The units here are shown one by one (the roster) or were placed by hand: the match is shown without asking
        // for scene objects.
        game.MarkSceneVisible();
        unitBars = new MatchUnitsPresenter(new ViewManager(new ResourcesLoader(), null), game, null);
        unitBars.Present();
    }

    protected override void OnDestroy()
    {
        unitBars?.Dispose();
        unitBars = null;
        MatchEntityScene.onEntitySceneCreated -= CreateEntity;
        fakeMatch?.Destroy();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Binds a hand-placed unit: its name up to the first blank or "(" is its asset id, on the enemy side.</summary>
    public void CreateEntity(MatchEntityScene scene)
    {
        if (scene.Entity is not null || fakeMatch is null || ReferenceEquals(scene, dummySceneEntity))
        {
            return;
        }
        var entity = fakeMatch.CreateEntity(AssetOf(scene.gameObject.name), enemy: true);
        if (entity is null)
        {
            return;
        }
        var p = scene.transform.position;
        entity.SetTransform(new Vector2(p.X, p.Z), new Vector2(0, 1));
        entity.SetSceneData(scene);
        links[scene] = entity;
    }

    /// <summary>Makes the roster's entities in the local match, asks for their scene objects and spawns them.</summary>
    private void ShowRoster()
    {
        if (fakeMatch is null)
        {
            return;
        }
        foreach (var unit in roster)
        {
            if (fakeMatch.CreateEntity(unit.Asset, unit.Enemy) is not { } entity)
            {
                continue;
            }
            entity.SetTransform(unit.Position, new Vector2(0, unit.Enemy ? 1 : -1));
            entity.ShowScene();
            if (entity.GetScene() is { } scene)
            {
                links[scene] = entity;
            }
            fakeMatch.Spawn(entity);
        }
    }

    /// <summary>A unit whose pooled scene object went back to its pool after its death gets a new one.</summary>
    private void ShowAgain(MatchEntity unit)
    {
        if (unit.GetScene() is not null || unit.data is not { assetId.Length: > 0 } data)
        {
            return;
        }
        MatchContent.InstanceUnitByID(data.assetId, obj =>
        {
            if (obj is not MatchEntityScene scene)
            {
                obj?.PutInPool();
                return;
            }
            foreach (var (old, bound) in links.ToList())
            {
                if (ReferenceEquals(bound, unit))
                {
                    links.Remove(old);
                }
            }
            unit.SetSceneData(scene);
            links[scene] = unit;
        });
    }

    /// <summary>Plays a hand-placed deployment object at a point on the player's side.</summary>
    public void CreateDeployment(MatchDeploymentScene scene, Vector2 pos)
    {
        scene.gameObject.SetActive(false);
        if (fakeMatch?.CreateDeployment(AssetOf(scene.gameObject.name), pos) is { } deployment)
        {
            scene.gameObject.SetActive(true);
            deployment.SetSceneData(scene);
        }
    }

    public void Select(MatchEntity entity, bool add)
    {
        if (!add)
        {
            selection.Clear();
        }
        if (!selection.Contains(entity))
        {
            selection.Add(entity);
        }
    }

    public void SelectDeployment(MatchDeploymentScene scene) => selectedDeployments.Add(scene);

    public List<MatchEntity> GetSelectedEntities() => selection.ToList();

    public List<MatchDeploymentScene> GetSelectedDeployements() => selectedDeployments.ToList();

    public void Update()
    {
        FollowCamera();
        if (label is not null)
        {
            label.text = buffMode ? buffTooltip : disableControl ? string.Empty : toolTip;
        }
        if (disableControl || fakeMatch is null)
        {
            return;
        }
        if (buffMode)
        {
            BuffKeysStep();
        }
        else if (Input.GetKeyDown(KeyCode.D))
        {
            foreach (var unit in GetSelectedEntities())
            {
                unit.TakeDamage(0, string.Empty, 1);
            }
        }
        else if (Input.GetKeyDown(KeyCode.K))
        {
            foreach (var unit in GetSelectedEntities())
            {
                fakeMatch.Kill(unit);
            }
        }
        else if (Input.GetKeyDown(KeyCode.S))
        {
            foreach (var unit in GetSelectedEntities())
            {
                fakeMatch.Spawn(unit);
                ShowAgain(unit);
            }
        }
        else if (Input.GetMouseButtonDown(1))
        {
            var point = ClickedPoint();
            foreach (var unit in GetSelectedEntities())
            {
                fakeMatch.StopAttack(unit);
                fakeMatch.Move(unit, point);
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            var point = ClickedPoint();
            if (UnitAt(point) is { } picked)
            {
                Select(picked, Input.GetKey(KeyCode.LeftShift));
            }
            else
            {
                Attack(Input.GetKey(KeyCode.LeftAlt) ? (byte)1 : (byte)0);
            }
        }
        else if (Input.GetMouseButtonUp(0))
        {
            foreach (var unit in GetSelectedEntities())
            {
                fakeMatch.StopAttack(unit);
            }
        }
        else if (Input.GetMouseButton(0))
        {
            MoveTarget();
        }
        else if (Input.GetKeyDown(KeyCode.Space))
        {
            fakeMatch.Clear();
        }
        else if (Input.GetKeyDown(KeyCode.B))
        {
            buffMode = true;
        }
        fakeMatch.Update(Engine.Timing.Time.deltaTime);
    }

    /// <summary>
    /// Bars are placed when their unit moves; units standing still while the camera zooms (its intro) are placed
    /// again whenever the camera's size changed.
    /// </summary>
    private void FollowCamera()
    {
        if (Camera.main is not { } camera || camera.orthographicSize == barsCameraSize)
        {
            return;
        }
        barsCameraSize = camera.orthographicSize;
        foreach (var entity in links.Values)
        {
            entity.ApplySceneTransform();
        }
    }

    /// <summary>The dummy target goes to the clicked point.</summary>
    public void MoveTarget() => dummyEntity?.SetTransform(ClickedPoint(), new Vector2(0, 1));

    /// <summary>Runs an enumerator and every enumerator it yields to their ends at once.</summary>
    public static void ExecuteIterator(IEnumerator enumerator)
    {
        while (enumerator.MoveNext())
        {
            if (enumerator.Current is IEnumerator inner)
            {
                ExecuteIterator(inner);
            }
        }
    }

    private void Attack(byte slot)
    {
        MoveTarget();
        if (dummyEntity is null || fakeMatch is null)
        {
            return;
        }
        foreach (var unit in GetSelectedEntities())
        {
            fakeMatch.Attack(unit, dummyEntity, slot);
        }
        foreach (var scene in GetSelectedDeployements())
        {
            CreateDeployment(scene, dummyEntity.pos);
        }
    }

    private void BuffKeysStep()
    {
        if (Input.GetKeyDown(KeyCode.X))
        {
            foreach (var unit in GetSelectedEntities())
            {
                if (unit.attr is { } attr)
                {
                    attr.buffs = Array.Empty<MatchEntityBuff>();
                    unit.UpdateAttributes(attr);
                }
            }
            buffMode = false;
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            buffMode = false;
            return;
        }
        foreach (var (key, buff) in BuffKeys)
        {
            if (!Input.GetKeyDown(key))
            {
                continue;
            }
            var now = Engine.Timing.Time.time;
            foreach (var unit in GetSelectedEntities())
            {
                if (unit.attr is { } attr)
                {
                    attr.buffs = attr.buffs.Append(new MatchEntityBuff(buff, now, now + 5)).ToArray();
                    unit.UpdateAttributes(attr);
                }
            }
            buffMode = false;
            return;
        }
    }

    private MatchEntity? UnitAt(Vector2 point)
    {
        MatchEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var entity in links.Values)
        {
            var distance = Vector2.Distance(entity.pos, point);
            if (distance <= Math.Max(0.5f, entity.data?.viewVolume ?? 0) && distance < bestDistance)
            {
                best = entity;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The (x, z) of the first hit of a ray from the main camera through the pointer; (0, 0) without one.</summary>
    private static Vector2 ClickedPoint()
    {
        if (Camera.main is not { } camera)
        {
            return Vector2.Zero;
        }
        var pointer = Input.mousePosition;
        var ray = camera.ScreenPointToRay(new Vector3(pointer.X, pointer.Y, 0));
        return Physics.Raycast(ray, out var hit) ? new Vector2(hit.point.X, hit.point.Z) : Vector2.Zero;
    }

    private static string AssetOf(string name)
    {
        var end = name.IndexOfAny(new[] { ' ', '(' });
        return end < 0 ? name : name[..end];
    }
}
