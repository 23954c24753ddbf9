using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The privacy terms with an accept control; the player cannot go on without accepting.</summary>
public sealed class ConsentPopup : View
{
    public Text? terms;
    public Button? acceptButton;

    /// <summary>Raised when the player accepts.</summary>
    public event Action? accepted;

    public void SetTerms(string text)
    {
        if (terms is not null)
        {
            terms.text = text ?? string.Empty;
        }
    }

    public override string GetScreenName() => "Privacy";

    protected override void Awake()
    {
        base.Awake();
        // The terms must be answered: the back key does not dismiss them.
        allowBackButton = false;
        acceptButton?.onClick.AddListener(() =>
        {
            accepted?.Invoke();
            Close();
        });
    }
}
