using System.Collections;
using Engine.Core;
using Engine.Timing;
using Engine.UI;

/// <summary>Fades its UI element in over 0.3 s of game time each time it is enabled: a graphic's tint, or else a canvas group.</summary>
public sealed class FadeIn : Behaviour
{
    /// <summary>Length of the fade, in seconds.</summary>
    public const float Duration = 0.3f;

    protected override void OnEnable()
    {
        var graphic = GetComponent<Graphic>();
        if (graphic is not null)
        {
            graphic.canvasRenderer.SetAlpha(0f);
            graphic.CrossFadeAlpha(1f, Duration, false);
            return;
        }
        var group = GetComponent<CanvasGroup>();
        if (group is null)
        {
            throw new InvalidOperationException($"FadeIn on '{gameObject.name}' needs a UI graphic or a canvas group");
        }
        group.alpha = 0f;
        StartCoroutine(FadeGroup(group));
    }

    private static IEnumerator FadeGroup(CanvasGroup group)
    {
        var elapsed = 0f;
        while (elapsed < Duration)
        {
            elapsed += Time.deltaTime;
            group.alpha = Math.Min(1f, elapsed / Duration);
            if (elapsed < Duration)
            {
                yield return null;
            }
        }
    }
}
