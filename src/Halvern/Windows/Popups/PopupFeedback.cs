using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The feedback prompt: its button raises <see cref="onFeedback"/> and the window stays open.</summary>
public sealed class PopupFeedback : View
{
    public Action? onFeedback;
    public Button? feedback;

    protected override void Awake()
    {
        base.Awake();
        feedback?.onClick.AddListener(() => onFeedback?.Invoke());
    }
}
