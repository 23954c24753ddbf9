using Halvern.Windows;

namespace Halvern.Manager.States;

/// <summary>The "test" state: closes the loading screen when it is already there, and builds nothing.</summary>
public class TestState : PluginState
{
    public override string Name => "test";

    public override void begin()
    {
        if (_context.gameInitialization is not { } init)
        {
            return;
        }
        var request = init.viewManager.RequestView<LoadingScreen>();
        request.MoveNext();
        if (request.Done && !request.IsFaulted && request.Result is LoadingScreen screen)
        {
            screen.Close();
        }
        request.DisposeOperation();
    }
}
