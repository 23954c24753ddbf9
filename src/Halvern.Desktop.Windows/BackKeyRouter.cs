using Engine.Core;
using Engine.Inputs;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Hands the back key (Escape) to the view manager, which gives it to the active window.</summary>
public sealed class BackKeyRouter : Behaviour, IUpdate
{
    public IViewManager? viewManager;

    public void Update()
    {
        if (viewManager is not null && Input.GetKeyDown(KeyCode.Escape))
        {
            viewManager.Quit();
        }
    }
}
