using Engine.UI;

namespace Halvern.Windows;

/// <summary>
/// A yes/no question: either button answers once through <see cref="onResult"/> and closes the window; the back key
/// closes it without an answer.
/// </summary>
public class PopupQueryMessage : PopupMessage
{
    public Action<bool>? onResult;
    public Button? yesButton;
    public Button? noButton;

    private bool answered;

    public override void Open(Action? onViewFinished = null)
    {
        answered = false;
        base.Open(onViewFinished);
    }

    protected override void Awake()
    {
        base.Awake();
        yesButton?.onClick.AddListener(() => Answer(true));
        noButton?.onClick.AddListener(() => Answer(false));
    }

    private void Answer(bool result)
    {
        // A second tap during the closing must not answer again.
        if (answered || IsClosed)
        {
            return;
        }
        answered = true;
        onResult?.Invoke(result);
        Close();
    }
}
