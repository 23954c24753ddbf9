using Engine.UI;

namespace Kestrune.Pool;

/// <summary>
/// A pooled interface element that is hidden rather than deactivated while it waits: its canvas group goes
/// transparent and lets clicks through (or else its canvas is switched off), and it stays where it is.
/// </summary>
public class SimplePoolableUIObject : SimplePoolableObject
{
    /// <summary>The canvas on this object, or null.</summary>
    public Canvas? canvas;

    /// <summary>The canvas group on this object, or null.</summary>
    public CanvasGroup? group;

    /// <summary>Whether <see cref="Init"/> has looked them up.</summary>
    public bool init;

    /// <summary>Looks up the canvas and canvas group of this object.</summary>
    public virtual void Init()
    {
        canvas = GetComponent<Canvas>();
        group = GetComponent<CanvasGroup>();
    }

    protected override void OnActivate()
    {
        if (!init)
        {
            Init();
            init = true;
        }
        Show();
        base.OnActivate();
    }

    protected override void OnDeactivate() => Hide();

    /// <summary>Opaque and hit by clicks (or the canvas on).</summary>
    public void Show() => SetShown(true);

    /// <summary>Transparent and passing clicks through (or the canvas off).</summary>
    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (group is not null)
        {
            group.alpha = shown ? 1f : 0f;
            group.blocksRaycasts = shown;
        }
        else if (canvas is not null)
        {
            canvas.enabled = shown;
        }
    }
}
