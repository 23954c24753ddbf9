using Engine.Core;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>The template of blur backgrounds, built in code: a canvas holding the full-window picture and the component.</summary>
public static class BlurBackgroundTemplate
{
    /// <summary>An inactive template object kept across scene loads, ready for <see cref="BlurBackground.BlurPrefab"/>.</summary>
    public static GameObject Create(string name = nameof(BlurBackground))
    {
        var go = new GameObject(name, rectTransform: true) { layer = View.WindowRoot.UILayer };
        go.SetActive(false);
        go.AddComponent<Canvas>();
        var image = go.AddComponent<RawImage>();
        image.enabled = false;
        go.AddComponent<BlurBackground>().image = image;
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }
}
