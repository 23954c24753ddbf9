using Engine.UI;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The privacy consent: accepting answers true; the back key answers false; both close it.</summary>
public sealed class PopupPrivacy : View
{
    public Action<bool>? onResult;
    public Action? onShowPrivacy;
    public Button? acceptBtn;
    public Button? privacyBtn;

    protected override void Awake()
    {
        base.Awake();
        acceptBtn?.onClick.AddListener(() => Answer(true));
        privacyBtn?.onClick.AddListener(() => onShowPrivacy?.Invoke());
    }

    protected override BaseViewState GetOpenedState() => new OpenedState();

    private void Answer(bool result)
    {
        if (!IsOpened)
        {
            return;
        }
        onResult?.Invoke(result);
        Close();
    }

    /// <summary>Opened: the back key declines.</summary>
    public sealed class OpenedState : OpenedState<PopupPrivacy>
    {
        public override void back() => Context.Answer(false);
    }
}
