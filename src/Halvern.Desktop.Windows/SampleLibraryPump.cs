using Engine.Core;

namespace Halvern.Desktop.Windows;

/// <summary>Lets the library deliver its reports once a frame, as the game's plugin manager does, for windows shown alone.</summary>
public sealed class SampleLibraryPump : Behaviour, IUpdate
{
    public void Update()
    {
        if (DllUtil.IsInitialized)
        {
            DllUtil.DllUpdate();
        }
    }
}
