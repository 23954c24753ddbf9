using ViewBase = Kestrune.UI.View.View;

namespace Kestrune.UI;

/// <summary>A window state that sees its window as a <typeparamref name="C"/>.</summary>
public abstract class ViewState<C> : BaseViewState
    where C : ViewBase
{
    protected ViewState()
    {
    }

    protected ViewState(string animatorStateName)
        : base(animatorStateName)
    {
    }

    /// <summary>The window; an invalid-cast failure when the window is not a <typeparamref name="C"/>.</summary>
    public C Context => (C)_context;
}
