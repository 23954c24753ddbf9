using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// A full-screen popup shown over a blurred picture of the screen: once the picture is taken every other window is
/// hidden, so only the popup is drawn; closing shows them again.
/// </summary>
public abstract class BlurPresenter<T> : Presenter<T>
    where T : View
{
    private BlurBackground? blurBackground;
    private bool hasHidden;

    protected BlurPresenter(IViewManager viewManager)
        : base(viewManager)
    {
    }

    /// <summary>True while this presenter keeps the other windows hidden.</summary>
    public bool HidesOthers => hasHidden;

    /// <summary>The blurred picture behind the popup, or null.</summary>
    public BlurBackground? Blur => blurBackground;

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (BlurBackground.BlurPrefab is null || view is null)
        {
            return;
        }
        blurBackground = BlurBackground.BlurBehind(view.transform, view.Camera, () =>
        {
            if (IsPresenting && view is not null)
            {
                hasHidden = true;
                viewManager.HideAllExcept(view);
            }
        });
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        if (blurBackground is not null)
        {
            blurBackground.FadeOut();
            blurBackground = null;
        }
        if (hasHidden)
        {
            hasHidden = false;
            viewManager.ShowAll();
        }
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (blurBackground is not null)
        {
            // The window went without closing: the picture goes straight back, without fading.
            blurBackground.PutInPool();
            blurBackground = null;
        }
        if (hasHidden)
        {
            hasHidden = false;
            viewManager.ShowAll();
        }
    }
}
