using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Halvern.Match;
using Kestrune.Pool;
using Kestrune.Sprites;
using Kestrune.StateMachine.Animation;

namespace Halvern.Unit;

/// <summary>
/// The picture of a unit, tower, hero or spell object: which of the eight shared billboard materials its renderers
/// use, its tint and outline built from stacks of colour operations, timed colour effects, its locators and muzzles,
/// its tap rectangle, and the per-state animation configurations its states read by path.
/// </summary>
public class UnitSprite : Behaviour, IUpdate, IConfigurationProvider
{
    public const string ShaderName = "Sprites/Billboard";

    /// <summary>Mid grey: with the colour variant, the picture shows unchanged (the shader doubles the tint).</summary>
    public static readonly Color BaseColor = new(0.5f, 0.5f, 0.5f, 1f);

    private static readonly int outlineColorId = Shader.PropertyToID("_OutlineColor");

    /// <summary>Smallest width and height of a tap rectangle, in screen pixels; 0 until first computed.</summary>
    public static float clickableSize;

    private static readonly Material?[] unitsMaterials = new Material?[8];

    public bool supportTeamColor = true;
    public Transform?[] locators = [];
    public Transform?[] projectileLocators = [];
    public Transform?[] secondaryWeapondLocators = [];
    public UnitSpriteColorEffect? hitEffect;
    public UnitSpriteColorEffect? inRangeEffect;

    /// <summary>The pooled flash shown at the muzzle with each shot, and the puff shown where the unit dies.</summary>
    public GameObject? muzzleEffect;
    public GameObject? deathEffect;

    // Every unit of a fight is made from a pooled template: its type's marked fields are looked up once, not per unit.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (int Hash, FieldInfo Field)[]> ConfigurationFields = new();

    // Made per object in Create: a clone gets its own maps, never its template's.
    private Dictionary<int, AnimationStateConfiguration?> stateConfiguration = new();
    private Dictionary<string, SpriteRenderer> dict = new(StringComparer.Ordinal);
    private Dictionary<string, Transform> dictLocators = new(StringComparer.Ordinal);
    private List<ColorOperation> colorOperations = new();
    private List<ColorOperation> outlineOperations = new();
    private List<EffectOperation> effectsOperations = new();
    private Stack<EffectOperation> freeEffects = new();
    private SpriteRenderer[] rdr = [];
    private MaterialPropertyBlock? matProps;
    private MatchEntityScene? entityScene;
    private Color color = BaseColor;
    private Color outlineColor = Color.white;
    private int projectileIndex;
    private int secondaryProjectileIndex;
    private byte activeSlot;
    private int outlineRequest;
    private int colorRequest;
    private bool _inRange;
    private bool clickZoneInit;
    private float screenPixelPerUnit;
    private Rect lastScreenSpaceRect;
    private float clickCameraSize;
    private int clickScreenWidth;
    private int clickScreenHeight;
    private bool created;

    /// <summary>One entry of a colour or outline stack. Holders keep it, change its colour in place and remove the same object.</summary>
    public sealed class ColorOperation
    {
        public Color color;
        public EColorOperation operation;

        public ColorOperation()
        {
        }

        public ColorOperation(Color color, EColorOperation operation)
        {
            this.color = color;
            this.operation = operation;
        }
    }

    /// <summary>One running copy of a timed colour effect, with the colour operation it owns.</summary>
    public sealed class EffectOperation
    {
        public UnitSpriteColorEffect? effect;
        public float duration;
        public float timer;
        public readonly ColorOperation operation = new();
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            UpdateColor();
        }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            outlineColor = value;
            UpdateOutlineColor();
        }
    }

    /// <summary>The in-range look: applied on a change to true, removed on a change to false.</summary>
    public bool InRange
    {
        set
        {
            if (value == _inRange)
            {
                return;
            }
            _inRange = value;
            if (inRangeEffect is null)
            {
                return;
            }
            if (value)
            {
                ApplyEffect(inRangeEffect);
            }
            else
            {
                RemoveEffect(inRangeEffect);
            }
        }
    }

    public int ColorRequests => colorRequest;

    public int OutlineRequests => outlineRequest;

    public int RunningEffects => effectsOperations.Count;

    public IReadOnlyList<SpriteRenderer> Renderers => rdr;

    public byte ActiveSlot => activeSlot;

    /// <summary>The shared material of a flag set (index = 4 x colour + 2 x team colour + outline), made on first use.</summary>
    public static Material GetUnitMaterial(bool colorOn, bool teamColor, bool outline)
    {
        int index = (colorOn ? 4 : 0) + (teamColor ? 2 : 0) + (outline ? 1 : 0);
        var material = unitsMaterials[index];
        if (material is null)
        {
            material = new Material(ShaderName) { Name = "Unit " + index };
            if (colorOn)
            {
                material.EnableKeyword("COLOR_ON");
            }
            if (teamColor)
            {
                material.EnableKeyword("TEAMCOLOR");
            }
            if (outline)
            {
                material.EnableKeyword("OUTLINE");
            }
            unitsMaterials[index] = material;
        }
        return material;
    }

    /// <summary>The index in the material table of the material a renderer uses, or -1 for another material.</summary>
    public static int MaterialIndex(Material? material) => material is null ? -1 : Array.IndexOf(unitsMaterials, material);

    protected override void Awake()
    {
        base.Awake();
        Create();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        created = false;
    }

    protected override void Start()
    {
        base.Start();
        if (!clickZoneInit)
        {
            InitClickable();
        }
    }

    /// <summary>Builds the renderer, locator and configuration maps once (also run by builders that fill the fields late).</summary>
    public void Create()
    {
        if (created)
        {
            return;
        }
        created = true;
        stateConfiguration = new();
        dict = new(StringComparer.Ordinal);
        dictLocators = new(StringComparer.Ordinal);
        colorOperations = new();
        outlineOperations = new();
        effectsOperations = new();
        freeEffects = new();
        color = BaseColor;
        outlineColor = Color.white;
        colorRequest = 0;
        outlineRequest = 0;
        _inRange = false;
        clickZoneInit = false;
        matProps = new MaterialPropertyBlock();
        entityScene = GetComponent<MatchEntityScene>();
        var player = entityScene?.mainSpritePlayer ?? GetComponentInChildren<SpriteAnimationPlayer>(true);
        rdr = player is null ? [] : player.GetComponentsInChildren<SpriteRenderer>(true);
        foreach (var r in rdr)
        {
            if (!dict.TryAdd(r.gameObject.name, r))
            {
                throw new InvalidOperationException($"unit '{gameObject.name}': two sprite renderers are named '{r.gameObject.name}'");
            }
        }
        InitLocators();
        UpdateMaterials();
        SetDefaultColor();
        LoadStateConfigurations();
        if (GameCamera.Current is not null)
        {
            InitClickable();
        }
    }

    private void InitLocators()
    {
        dictLocators.Clear();
        foreach (var group in new[] { projectileLocators, secondaryWeapondLocators, locators })
        {
            foreach (var l in group)
            {
                if (l is not null)
                {
                    dictLocators[l.gameObject.name] = l;
                }
            }
        }
    }

    private void LoadStateConfigurations()
    {
        foreach (var (hash, field) in ConfigurationFields.GetOrAdd(GetType(), FindConfigurationFields))
        {
            stateConfiguration[hash] = field.GetValue(this) as AnimationStateConfiguration;
        }
    }

    private static (int Hash, FieldInfo Field)[] FindConfigurationFields(Type spriteType)
    {
        var found = new List<(int Hash, FieldInfo Field)>();
        var seen = new HashSet<int>();
        for (var type = spriteType; type is not null && type != typeof(UnitSprite); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<AnimationHash>() is { } mark)
                {
                    if (!seen.Add(mark.Hash))
                    {
                        throw new InvalidOperationException($"unit sprite {type.Name}: two configurations for '{mark.Path}'");
                    }
                    found.Add((mark.Hash, field));
                }
            }
        }
        return [.. found];
    }

    /// <summary>Reads the configuration fields again (builders fill them after the object was made).</summary>
    public void ReloadStateConfigurations()
    {
        stateConfiguration.Clear();
        LoadStateConfigurations();
    }

    public virtual AnimationStateConfiguration? GetStateConfiguration(string path) =>
        stateConfiguration.TryGetValue(AnimationHash.Of(path), out var c) ? c : null;

    public SpriteRenderer? GetRendererByName(string name) => dict.GetValueOrDefault(name);

    public Transform? GetLocator(string name) => dictLocators.GetValueOrDefault(name);

    public void AddSpriteColorOperation(ColorOperation op)
    {
        colorOperations.Add(op);
        RequestColor();
    }

    /// <summary>Removes one occurrence; an operation that is not in the stack releases no request.</summary>
    public void RemoveSpriteColorOperation(ColorOperation op)
    {
        if (colorOperations.Remove(op))
        {
            RemoveColor();
        }
    }

    public void AddOutlineColorOperation(ColorOperation op)
    {
        outlineOperations.Add(op);
        RequestOutline();
    }

    public void RemoveOutlineColorOperation(ColorOperation op)
    {
        if (outlineOperations.Remove(op))
        {
            RemoveOutline();
        }
    }

    public void OnHit()
    {
        if (hitEffect is not null)
        {
            ApplyEffect(hitEffect);
        }
    }

    public void ApplyEffect(UnitSpriteColorEffect effect)
    {
        var running = freeEffects.Count > 0 ? freeEffects.Pop() : new EffectOperation();
        running.effect = effect;
        running.timer = 0f;
        running.duration = effect.loop ? float.MaxValue : effect.GetDuration();
        effect.Begin(this, running.operation);
        effectsOperations.Add(running);
    }

    public void RemoveEffect(UnitSpriteColorEffect effect)
    {
        for (int i = effectsOperations.Count - 1; i >= 0; i--)
        {
            var running = effectsOperations[i];
            if (running.effect == effect)
            {
                effect.End(this, running.operation);
                effectsOperations.RemoveAt(i);
                freeEffects.Push(running);
            }
        }
    }

    /// <summary>Back to the pristine look (the object returns to its pool).</summary>
    public void ResetColor()
    {
        outlineColor = Color.white;
        color = BaseColor;
        colorRequest = 0;
        outlineRequest = 0;
        foreach (var running in effectsOperations)
        {
            freeEffects.Push(running);
        }
        effectsOperations.Clear();
        colorOperations.Clear();
        outlineOperations.Clear();
        _inRange = false;
        SetDefaultColor();
        UpdateMaterials();
    }

    public void Update()
    {
        // Holders change their operations' colours in place (pulsing buffs, flashes): the tint is composed every frame.
        if (effectsOperations.Count == 0)
        {
            UpdateColor();
            UpdateOutlineColor();
            return;
        }
        float dt = Engine.Timing.Time.deltaTime;
        float gameTime = Engine.Timing.Time.time;
        for (int i = effectsOperations.Count - 1; i >= 0; i--)
        {
            var running = effectsOperations[i];
            running.timer += dt;
            running.effect!.Apply(running.operation, running.timer, gameTime);
            if (running.timer >= running.duration)
            {
                running.effect.End(this, running.operation);
                effectsOperations.RemoveAt(i);
                freeEffects.Push(running);
            }
        }
        UpdateColor();
        UpdateOutlineColor();
    }

    private void RequestColor()
    {
        if (colorRequest++ == 0)
        {
            UpdateMaterials();
        }
        UpdateColor();
    }

    private void RemoveColor()
    {
        if (colorRequest == 0)
        {
            return;
        }
        if (--colorRequest == 0)
        {
            SetDefaultColor();
            UpdateMaterials();
        }
        else
        {
            UpdateColor();
        }
    }

    private void RequestOutline()
    {
        if (outlineRequest++ == 0)
        {
            UpdateMaterials();
        }
        UpdateOutlineColor();
    }

    private void RemoveOutline()
    {
        if (outlineRequest == 0)
        {
            return;
        }
        if (--outlineRequest == 0)
        {
            WriteOutline(outlineColor);
            UpdateMaterials();
        }
        else
        {
            UpdateOutlineColor();
        }
    }

    /// <summary>The tint the colour stack gives now (alpha alone clamped).</summary>
    public Color ComposedColor() => Compose(color, colorOperations);

    /// <summary>How many outline operations are on the stack.</summary>
    public int OutlineOperations => outlineOperations.Count;

    private static Color Compose(Color c, List<ColorOperation> ops)
    {
        foreach (var op in ops)
        {
            c = op.operation == EColorOperation.multiply ? c * op.color : c + op.color;
        }
        c.a = Math.Clamp(c.a, 0f, 1f);
        return c;
    }

    private void UpdateColor()
    {
        if (colorRequest == 0)
        {
            return;
        }
        var c = Compose(color, colorOperations);
        foreach (var r in rdr)
        {
            r.color = c;
        }
    }

    private void UpdateOutlineColor()
    {
        if (outlineRequest > 0)
        {
            WriteOutline(Compose(outlineColor, outlineOperations));
        }
    }

    private void WriteOutline(Color c)
    {
        foreach (var r in rdr)
        {
            r.GetPropertyBlock(matProps!);
            matProps!.SetColor(outlineColorId, c);
            r.SetPropertyBlock(matProps);
        }
    }

    private void SetDefaultColor()
    {
        foreach (var r in rdr)
        {
            r.color = color;
        }
    }

    // A tint (a hit's flash, a buff's colour) rides on the vertices, so it never moves the unit to another material.
    private void UpdateMaterials()
    {
        var material = GetUnitMaterial(false, supportTeamColor, outlineRequest > 0);
        bool tinted = colorRequest > 0;
        foreach (var r in rdr)
        {
            r.sharedMaterial = material;
            r.vertexTint = tinted;
        }
    }

    public void SetActiveSlot(byte slot) => activeSlot = slot;

    public void NextProjectileSpawn()
    {
        if (activeSlot == 0)
        {
            projectileIndex = projectileLocators.Length > 0 ? (projectileIndex + 1) % projectileLocators.Length : projectileIndex + 1;
        }
        else if (activeSlot == 1)
        {
            secondaryProjectileIndex = secondaryWeapondLocators.Length > 0
                ? (secondaryProjectileIndex + 1) % secondaryWeapondLocators.Length
                : secondaryProjectileIndex + 1;
        }
    }

    public Transform GetCurrentProjectileSpawnTx()
    {
        if (activeSlot == 0 && projectileIndex < projectileLocators.Length && projectileLocators[projectileIndex] is { } main)
        {
            return main;
        }
        if (activeSlot == 1 && secondaryProjectileIndex < secondaryWeapondLocators.Length && secondaryWeapondLocators[secondaryProjectileIndex] is { } second)
        {
            return second;
        }
        return transform;
    }

    public Transform?[] GetAllProjectilesSpawn(byte slot) => slot != 0 ? secondaryWeapondLocators : projectileLocators;

    /// <summary>A pooled instance of <paramref name="template"/> at <paramref name="tx"/>.</summary>
    public static SimplePoolableObject? InstanceAtTransform(GameObject template, Transform tx, bool parent, bool alignRotation)
    {
        var fx = SimplePoolManager.GetObjectFromPool<SimplePoolableObject>(template);
        if (fx is null)
        {
            return null;
        }
        if (parent)
        {
            fx.transform.SetParent(tx, true);
        }
        fx.transform.position = tx.position;
        if (alignRotation)
        {
            fx.transform.rotation = tx.rotation;
        }
        return fx;
    }

    public SimplePoolableObject? PlayFX(GameObject? template)
    {
        if (template is null)
        {
            return null;
        }
        if (template.GetComponent<InstanceAtLocator>() is { locator.Length: > 0 } at && dictLocators.TryGetValue(at.locator, out var locator))
        {
            return InstanceAtTransform(template, locator, at.parent, true);
        }
        return InstanceAtTransform(template, HitLocation, false, false);
    }

    public void PlayHitFx(GameObject? template)
    {
        if (template is not null)
        {
            InstanceAtTransform(template, HitLocation, false, true);
        }
    }

    public void PlayProjectileFX(GameObject? template)
    {
        if (template is not null)
        {
            InstanceAtTransform(template, GetCurrentProjectileSpawnTx(), false, true);
        }
    }

    private Transform HitLocation => entityScene?.GetHitLocator() ?? transform;

    /// <summary>
    /// Computes the tap data from the match camera. Called again whenever the camera's size or the window's size has
    /// changed since, so rectangles stay true after a resize or a zoom.
    /// </summary>
    public void InitClickable()
    {
        var camera = GameCamera.Current?.Camera;
        if (camera is null)
        {
            return;
        }
        clickZoneInit = true;
        clickCameraSize = camera.orthographicSize;
        clickScreenWidth = Screen.width;
        clickScreenHeight = Screen.height;
        screenPixelPerUnit = Screen.height / (2f * Math.Max(camera.orthographicSize, 1e-4f));
        if (clickableSize == 0f)
        {
            clickableSize = Screen.dpi * 0.5f;
            if (clickableSize == 0f)
            {
                clickableSize = Screen.width / 6f;
            }
        }
        lastScreenSpaceRect = GetScreenSpaceVisualRect();
    }

    /// <summary>The sprites' bounds around the unit in screen pixels (y down), widened to the minimum tap size.</summary>
    public Rect GetScreenSpaceVisualRect()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = -float.MaxValue, maxY = -float.MaxValue;
        foreach (var r in rdr)
        {
            if (r.sprite is not { } sprite)
            {
                continue;
            }
            float s = screenPixelPerUnit / sprite.pixelsPerUnit;
            // The engine keeps pivots as fractions of the sprite; the rectangle works in sprite pixels.
            var size = sprite.rect.size;
            var pivot = sprite.pivot * size;
            float left = -pivot.X * s, right = (size.X - pivot.X) * s;
            if (r.flipX)
            {
                (left, right) = (-(size.X - pivot.X) * s, pivot.X * s);
            }
            minX = Math.Min(minX, left);
            maxX = Math.Max(maxX, right);
            minY = Math.Min(minY, -pivot.Y * s);
            maxY = Math.Max(maxY, (size.Y - pivot.Y) * s);
        }
        if (minX > maxX)
        {
            minX = maxX = minY = maxY = 0f;
        }
        var rect = Rect.MinMaxRect(minX, -maxY, maxX, -minY);
        if (rect.width < clickableSize)
        {
            float grow = (clickableSize - rect.width) * 0.5f;
            rect = Rect.MinMaxRect(rect.xMin - grow, rect.yMin, rect.xMax + grow, rect.yMax);
        }
        if (rect.height < clickableSize)
        {
            float grow = (clickableSize - rect.height) * 0.5f;
            rect = Rect.MinMaxRect(rect.xMin, rect.yMin - grow, rect.xMax, rect.yMax + grow);
        }
        return rect;
    }

    /// <summary>The tap rectangle in screen pixels, origin at the top-left corner.</summary>
    public Rect ScreenRect
    {
        get
        {
            var camera = GameCamera.Current?.Camera;
            if (camera is null)
            {
                return lastScreenSpaceRect;
            }
            if (!clickZoneInit || clickCameraSize != camera.orthographicSize || clickScreenWidth != Screen.width || clickScreenHeight != Screen.height)
            {
                InitClickable();
            }
            var p = camera.WorldToScreenPoint(RendererCentre());
            var at = new Vector2(p.X, Screen.height - p.Y);
            return new Rect(lastScreenSpaceRect.x + at.X, lastScreenSpaceRect.y + at.Y, lastScreenSpaceRect.width, lastScreenSpaceRect.height);
        }
    }

    private Vector3 RendererCentre()
    {
        if (rdr.Length == 0)
        {
            return transform.position;
        }
        var sum = Vector3.Zero;
        foreach (var r in rdr)
        {
            sum += r.transform.position;
        }
        return sum / rdr.Length;
    }
}
