using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Kestrune.Pool;
using Platform = Kestrune.Util.System;

namespace Kestrune.UI;

/// <summary>
/// The pooled full-window picture behind a popup: placed first under the popup's parent, two sorting steps below it,
/// it captures the camera once into a quarter-size texture at the end of the frame, then blurs that a little more
/// every frame while its tint fades from white to grey; <see cref="FadeOut"/> fades it away and returns it to its pool.
/// </summary>
public class BlurBackground : SimplePoolableObject
{
    /// <summary>The blur shader: one horizontal and one vertical blit through it make one blur step.</summary>
    public const string ShaderName = "Hidden/BlurAndFlares";

    private static readonly int offsetsId = Shader.PropertyToID("_Offsets");

    /// <summary>The picture; disabled while nothing is shown.</summary>
    public RawImage? image;

    /// <summary>Seconds of the fade-in and of the fade-out.</summary>
    public float blurTime = 0.5f;

    /// <summary>The tint at the end of the fade-in.</summary>
    public Color fadeInColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Blur passes per frame, and the sample offset in texels.</summary>
    public int _blurStr = 3;

    /// <summary>Starts a capture as soon as the object is taken from its pool.</summary>
    public bool debugBlurOnStart;

    private RenderTexture? blurA;
    private RenderTexture? blurB;
    private Canvas? canvas;
    private Scene? defaultScene;
    private bool fadingOut;

    /// <summary>The template blur backgrounds are pooled from; the game's scene hands it over. Reset with every engine host.</summary>
    public static GameObject? BlurPrefab { get => Shared.prefab; set => Shared.prefab = value; }

    /// <summary>The shared blur material, once a capture made it.</summary>
    public static Material? BlurMaterial => Shared.material;

    private static BlurShared Shared => HostState<BlurShared>.Current;

    /// <summary>The camera that is captured.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The first blur texture (shown), or null before the first capture.</summary>
    public RenderTexture? BlurTexture => blurA;

    /// <summary>Whether the fade-out runs.</summary>
    public bool IsFadingOut => fadingOut;

    /// <summary>
    /// Takes a blur background from the pool of <see cref="BlurPrefab"/>, puts it behind <paramref name="window"/> and
    /// starts the fade-in; <paramref name="onCapture"/> (may be null) is called right after the capture.
    /// </summary>
    /// <exception cref="InvalidOperationException">No template was handed over, or it holds no blur background.</exception>
    public static BlurBackground BlurBehind(Transform window, Camera? camera, Action? onCapture)
    {
        ArgumentNullException.ThrowIfNull(window);
        var prefab = BlurPrefab ?? throw new InvalidOperationException("no blur background template: set BlurBackground.BlurPrefab first");
        var blur = SimplePoolManager.GetObjectFromPool<BlurBackground>(prefab)
            ?? throw new InvalidOperationException($"the blur background template '{prefab.name}' gave no blur background");
        blur.Camera = camera;
        var t = blur.transform;
        t.SetParent(null, false);
        if (window.gameObject.scene is { isLoaded: true } scene)
        {
            SceneManager.MoveGameObjectToScene(blur.gameObject, scene);
        }
        t.SetParent(window.parent, false);
        t.SetSiblingIndex(0);
        t.localScale = Vector3.One;
        if (t is RectTransform rect)
        {
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.offsetMin = Vector2.Zero;
            rect.offsetMax = Vector2.Zero;
        }
        if (blur.canvas is not null)
        {
            var windowCanvas = window.GetComponent<Canvas>();
            if (windowCanvas is not null)
            {
                blur.canvas.worldCamera = windowCanvas.worldCamera;
                blur.canvas.renderMode = windowCanvas.renderMode;
                blur.canvas.sortingOrder = windowCanvas.sortingOrder - 2;
                blur.canvas.overrideSorting = true;
            }
            else
            {
                blur.canvas.sortingOrder = 0;
            }
        }
        blur.FadeIn(onCapture);
        return blur;
    }

    /// <summary>Stops the running fade and fades out, then returns to the pool. Nothing while fading out or back in the pool.</summary>
    public void FadeOut()
    {
        // A second fade-out, or one after the return, would give the object back to its pool twice.
        if (fadingOut || !activated || isDestroyed)
        {
            return;
        }
        fadingOut = true;
        StopAllCoroutines();
        if (isActiveAndEnabled)
        {
            StartCoroutine(FadeOutRoutine());
        }
        else
        {
            PutInPool();
        }
    }

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        defaultScene = gameObject.scene;
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        fadingOut = false;
        if (image is not null)
        {
            image.enabled = false;
        }
        if (debugBlurOnStart)
        {
            FadeIn(null);
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (image is not null)
        {
            if (image.texture is RenderTexture)
            {
                image.texture = null;
            }
            image.enabled = false;
        }
        if (!isDestroyed && defaultScene is { isLoaded: true } home && gameObject.scene != home)
        {
            transform.SetParent(null, false);
            SceneManager.MoveGameObjectToScene(gameObject, home);
        }
        StopAllCoroutines();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RenderTexture.ReleaseTemporary(blurA);
        RenderTexture.ReleaseTemporary(blurB);
        blurA = null;
        blurB = null;
    }

    private void FadeIn(Action? onCapture)
    {
        StopAllCoroutines();
        if (isActiveAndEnabled)
        {
            StartCoroutine(CaptureRoutine(onCapture));
        }
    }

    private IEnumerator CaptureRoutine(Action? onCapture)
    {
        int width = Math.Max(1, Platform.ScreenWidth / 4);
        int height = Math.Max(1, Platform.ScreenHeight / 4);
        // The textures follow the screen: a capture after a resize makes them anew at the new size.
        blurA = Fit(blurA, width, height);
        blurB = Fit(blurB, width, height);
        yield return WaitForEndOfFrame.Instance;

        var blurMaterial = Shared.material ??= new Material(Shader.Find(ShaderName) ?? Shader.Register(ShaderName)) { Name = "Blur" };
        if (Camera is not null && IsAlive(Camera))
        {
            var previous = Camera.targetTexture;
            Camera.targetTexture = blurA;
            Camera.Render();
            Camera.targetTexture = previous;
        }
        if (image is not null)
        {
            image.color = Color.white;
        }
        blurMaterial.mainTexture = blurA;
        onCapture?.Invoke();
        float timer = 0f;
        while (timer < blurTime)
        {
            timer += Time.deltaTime;
            for (int i = 0; i < _blurStr; i++)
            {
                blurMaterial.SetVector(offsetsId, new Vector4(_blurStr / (float)width, 0f, 0f, 0f));
                Graphics.Blit(blurA, blurB, blurMaterial);
                blurMaterial.SetVector(offsetsId, new Vector4(0f, _blurStr / (float)height, 0f, 0f));
                Graphics.Blit(blurB, blurA, blurMaterial);
            }
            if (image is not null)
            {
                image.texture = blurA;
                image.enabled = true;
                image.color = Color.Lerp(Color.white, fadeInColor, timer / blurTime);
            }
            yield return WaitForEndOfFrame.Instance;
        }
        if (image is not null)
        {
            image.color = fadeInColor;
        }
    }

    private IEnumerator FadeOutRoutine()
    {
        float timer = 0f;
        var end = new Color(fadeInColor.r, fadeInColor.g, fadeInColor.b, 0f);
        while (timer < blurTime)
        {
            timer += Time.unscaledDeltaTime;
            if (image is not null)
            {
                image.color = Color.Lerp(fadeInColor, end, timer / blurTime);
            }
            yield return null;
        }
        if (image is not null)
        {
            image.color = new Color(1f, 1f, 1f, 0f);
            image.enabled = false;
        }
        PutInPool();
    }

    private static RenderTexture Fit(RenderTexture? texture, int width, int height)
    {
        if (texture is not null && !texture.IsReleased && texture.Width == width && texture.Height == height)
        {
            return texture;
        }
        RenderTexture.ReleaseTemporary(texture);
        return RenderTexture.GetTemporary(width, height, 0);
    }

    /// <summary>One host's blur template and material.</summary>
    private sealed class BlurShared
    {
        public GameObject? prefab;
        public Material? material;
    }
}
