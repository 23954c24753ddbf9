namespace Kestrune.UI.View;

/// <summary>A presenter that is handed a model at construction.</summary>
public abstract class Presenter<T, M> : Presenter<T>
    where T : class, IView
{
    /// <summary>The model given at construction.</summary>
    protected M model;

    protected Presenter(IViewManager viewManager, M model)
        : base(viewManager) => this.model = model;
}
