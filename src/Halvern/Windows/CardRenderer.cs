using Engine.Core;
using Engine.Rendering;

namespace Halvern.Windows;

/// <summary>
/// The card image renderer the intro loads from the "cardrenderer" template: it keeps a cache of rendered card
/// images, which a new login empties.
/// </summary>
public sealed class CardRenderer : Behaviour
{
    /// <summary>The template builder name of the renderer object.</summary>
    public const string TemplateBuilder = "cardRenderer";

    private static readonly Dictionary<string, Texture> cache = new(StringComparer.Ordinal);

    /// <summary>How many images the cache holds.</summary>
    public static int CachedCount => cache.Count;

    /// <summary>The renderer in the scene, or null before the intro loaded it.</summary>
    public static CardRenderer? Instance { get; private set; }

    /// <summary>Empties the cache of rendered card images.</summary>
    public static void Clear() => cache.Clear();

    /// <summary>Keeps a rendered image for <paramref name="key"/>.</summary>
    public static void Store(string key, Texture image) => cache[key] = image;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
