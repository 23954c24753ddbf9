using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupName"/> alone with a sample name; confirming applies the name rules only.</summary>
public sealed class PopupNameTestPresenter : FakePresenter<PopupName>
{
    /// <summary>The names confirmed that passed the rules.</summary>
    public List<string> Accepted { get; } = new();

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.PlayerName = "Commander";
        view.onValidateName += name =>
        {
            var rule = PlayerNamePresenter.Check(name);
            view.ErrorId = rule ?? string.Empty;
            if (rule is null)
            {
                Accepted.Add(name);
            }
        };
    }
}
