using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.StateMachine.Animation;

namespace Kestrune.Sprites;

/// <summary>
/// Plays a <see cref="SpriteAnimation"/> on the sprite renderer beside it: advances time, picks the frame for the
/// time and the stored direction for the facing relative to the main camera (mirrored where the asset stores half a
/// turn), moves the locator transforms onto the shown frame's attachment points, and sends the frame events to the
/// message target. Per frame it allocates nothing, and touches sprite, locators and events only when the frame or
/// the direction changes.
/// </summary>
public class SpriteAnimationPlayer : Behaviour, IUpdate, ISpriteAnimationPlayer
{
    /// <summary>The smallest squared change of the orientation that counts as a change.</summary>
    public const float sensitivity = 0.02f;

    private const uint NoFrame = 0xFFFFFFFF;

    /// <summary>Factor on every locator position: 1 in high-definition builds, 0.5 in standard-definition ones.</summary>
    public static float Scale = 1f;

    private static int alphaTex;
    private static int enableAlpha;

    // The main camera's floor direction, shared by all players of one engine host.

    public SpriteAnimation? spriteAnimation;
    public bool playOnStart = true;
    public bool playOnEnable;
    public bool loop = true;
    public Transform?[] locators = [];
    public float speed = 1f;
    public GameObject? messageTarget;
    public Transform? directionSource;

    private bool updateDirection;
    private readonly Dictionary<string, Transform> dictLocators = new(StringComparer.Ordinal);
    private SpriteRenderer? rdr;
    private float time;
    private uint currentFrame;
    private uint lastFrame = NoFrame;
    private MaterialPropertyBlock? block;
    private bool playing;
    private float animationTimeLength;
    private float direction = -1f;
    private Action? onComplete;
    private Vector3 _orientation;
    private bool dirtyOrientation = true;

    public bool isPlaying => playing;

    public SpriteAnimation? CurrentAnimation => spriteAnimation;

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>The facing in world space; changes of a squared length of <see cref="sensitivity"/> or less are ignored.</summary>
    public Vector3 Orientation
    {
        set
        {
            if ((value - _orientation).LengthSquared() > sensitivity)
            {
                _orientation = value;
                dirtyOrientation = true;
            }
        }
    }

    /// <summary>The facing relative to the camera as a fraction of a full turn; -1 before the first step.</summary>
    public float Direction => direction;

    public uint CurrentFrame => currentFrame;

    public float Time01 => animationTimeLength > 0 ? time / animationTimeLength : 0;

    protected override void Awake()
    {
        updateDirection = directionSource is not null;
        if (alphaTex == 0)
        {
            alphaTex = Shader.PropertyToID("_AlphaTex");
            enableAlpha = Shader.PropertyToID("_EnableExternalAlpha");
        }
        messageTarget ??= gameObject;
        rdr = GetComponent<SpriteRenderer>();
        foreach (var l in locators)
        {
            if (l is null)
            {
                continue;
            }
            if (dictLocators.ContainsKey(l.name))
            {
                // One bad locator must not leave the player half set up.
                Log.Warning($"sprite player '{name}': a second locator named '{l.name}' is skipped");
                continue;
            }
            AddLocator(l);
        }
        Rewind();
    }

    protected override void Start()
    {
        if (playOnStart)
        {
            playing = true;
        }
    }

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Stop();
            playing = true;
        }
    }

    public void SetMessageTarget(GameObject? target) => messageTarget = target;

    /// <summary>Adds a transform that follows the locator of its object's name.</summary>
    /// <exception cref="ArgumentException">A locator of that name is already there.</exception>
    public void AddLocator(Transform? locator)
    {
        if (locator is null)
        {
            return;
        }
        if (!dictLocators.TryAdd(locator.name, locator))
        {
            throw new ArgumentException($"sprite player '{name}' already has a locator named '{locator.name}'", nameof(locator));
        }
    }

    public void ClearLocators() => dictLocators.Clear();

    public void Play() => playing = true;

    public void Play(SpriteAnimation animation)
    {
        MakeCurrent(animation);
        playing = true;
    }

    public void PlayOnce(Action? onComplete = null)
    {
        this.onComplete = onComplete;
        loop = false;
        playing = true;
    }

    public void PlayOnce(SpriteAnimation animation, Action? onComplete = null)
    {
        MakeCurrent(animation);
        PlayOnce(onComplete);
    }

    public void PlayLoop()
    {
        loop = true;
        playing = true;
    }

    public void PlayLoop(SpriteAnimation animation)
    {
        MakeCurrent(animation);
        PlayLoop();
    }

    void ISpriteAnimationPlayer.PlayLoop(ISpriteAnimation animation) => PlayLoop(AsAsset(animation));

    void ISpriteAnimationPlayer.PlayOnce(ISpriteAnimation animation, Action? onComplete) => PlayOnce(AsAsset(animation), onComplete);

    /// <summary>Stops and rewinds to frame 0.</summary>
    public void Stop()
    {
        playing = false;
        Rewind();
    }

    /// <summary>Stops advancing; time and frame stay.</summary>
    public void Pause() => playing = false;

    public void Update()
    {
        var anim = spriteAnimation;
        if (anim is null || !playing || rdr is null)
        {
            return;
        }
        time += Engine.Timing.Time.deltaTime * speed;
        if (!loop && time > animationTimeLength)
        {
            time = animationTimeLength;
        }
        Step(anim);
        if (!loop && time >= animationTimeLength)
        {
            playing = false;
            onComplete?.Invoke();
        }
    }

    private void Step(SpriteAnimation anim)
    {
        float t = time / animationTimeLength;
        if (loop)
        {
            t %= 1f;
        }
        currentFrame = anim.GetFrameNumberForNormalizedTime(t);
        bool turned = StepFacing();
        if (turned || currentFrame != lastFrame)
        {
            ShowFrame(direction, currentFrame);
            FireEvents(anim, lastFrame, currentFrame);
            lastFrame = currentFrame;
        }
    }

    private bool StepFacing()
    {
        if (updateDirection && directionSource is not null)
        {
            Orientation = directionSource.forward;
        }
        if (!dirtyOrientation)
        {
            return false;
        }
        var o = new Vector2(_orientation.X, _orientation.Z);
        var c = CameraFloorDirection();
        float a = UnsignedAngle(c, o);
        float z = (o.X * c.Y) - (o.Y * c.X);
        direction = z < 0 ? (360f - a) / 360f : a / 360f;
        dirtyOrientation = false;
        return true;
    }

    private static Vector2 CameraFloorDirection()
    {
        // The camera of this host's scene.
        var cache = HostState<CameraCache>.Current;
        var camTransform = cache.transform;
        if (camTransform is null || camTransform.IsDestroyed)
        {
            camTransform = cache.transform = Camera.main?.transform;
            if (camTransform is null)
            {
                return new Vector2(0, 1);
            }
            camTransform.hasChanged = true;
        }
        if (camTransform.hasChanged)
        {
            var f = camTransform.forward;
            var floor = new Vector2(f.X, f.Z);
            if (floor.LengthSquared() > 0)
            {
                cache.floorDirection = Vector2.Normalize(floor);
            }
            camTransform.hasChanged = false;
        }
        return cache.floorDirection;
    }

    /// <summary>The main camera and the floor direction it looks along, of one host.</summary>
    private sealed class CameraCache
    {
        public Transform? transform;
        public Vector2 floorDirection = new(0, 1);
    }

    private static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        float cos = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private void FireEvents(SpriteAnimation anim, uint from, uint to)
    {
        var target = messageTarget;
        uint modulus = anim.FrameModulus;
        if (modulus == 0 || target is null || !EngineObject.IsAlive(target))
        {
            return;
        }
        uint f = from;
        // Never more steps than the animation has frames, whatever its frame numbers.
        for (uint steps = 0; f != to && steps < modulus; steps++)
        {
            f = unchecked(f + 1) % modulus;
            anim.FireEventsAtFrame(f, target);
        }
    }

    private void ShowFrame(float facing, uint frame)
    {
        var anim = spriteAnimation;
        if (rdr is null || anim is null)
        {
            return;
        }
        rdr.sprite = anim.GetSprite(facing, frame, out bool flip);
        rdr.flipX = flip;
        PlaceLocators(anim, facing, frame);
        if (rdr.sprite?.alphaTexture is { } alpha)
        {
            block ??= new MaterialPropertyBlock();
            rdr.GetPropertyBlock(block);
            block.SetTexture(alphaTex, alpha);
            block.SetFloat(enableAlpha, 1f);
            rdr.SetPropertyBlock(block);
        }
    }

    private void PlaceLocators(SpriteAnimation anim, float facing, uint frame)
    {
        if (dictLocators.Count == 0 || rdr?.sprite is not { } sprite)
        {
            return;
        }
        var poses = anim.GetLocatorsPositions(facing, frame);
        var m = rdr.transform.localToWorldMatrix;
        float toUnits = Scale / sprite.pixelsPerUnit;
        for (int i = 0; i < poses.Length; i++)
        {
            var pose = poses[i];
            if (!dictLocators.TryGetValue(pose.name, out var t))
            {
                continue;
            }
            t.position = m.MultiplyPoint3x4(pose.pos * toUnits);
            var forward = m.MultiplyVector(pose.forward);
            var up = m.MultiplyVector(pose.up);
            if (forward.LengthSquared() > 0)
            {
                t.rotation = QuaternionUtil.LookRotation(forward, up);
            }
        }
    }

    private void MakeCurrent(SpriteAnimation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (ReferenceEquals(animation, spriteAnimation))
        {
            return;
        }
        spriteAnimation = animation;
        Rewind();
    }

    private void Rewind()
    {
        lastFrame = NoFrame;
        time = 0;
        currentFrame = 0;
        if (spriteAnimation is { } anim)
        {
            animationTimeLength = TimeLength(anim);
        }
        ShowFrame(direction, 0);
    }

    /// <summary>Seconds of one pass; 1 s when the asset has no usable rate or frames, as its duration gives.</summary>
    private static float TimeLength(SpriteAnimation anim)
    {
        float length = anim.Duration;
        return length > 0 && float.IsFinite(length) ? length : 1f;
    }

    private static SpriteAnimation AsAsset(ISpriteAnimation animation) =>
        animation as SpriteAnimation ?? throw new ArgumentException($"a sprite player plays sprite animations, not {animation?.GetType().Name ?? "nothing"}", nameof(animation));

    protected override void OnCloned(Component source)
    {
        dictLocators.Clear();
        block = null;
        onComplete = null;
        lastFrame = NoFrame;
        playing = false;
        direction = -1f;
        dirtyOrientation = true;
    }
}
