using Engine.Core;
using Engine.UI;

namespace Halvern.Debugging;

/// <summary>The version label: once the library has told its version, the label shows it with the build number and rests.</summary>
public sealed class SetVersion : Behaviour, IUpdate
{
    public void Update()
    {
        if (DllUtil.VersionStr.Length == 0)
        {
            return;
        }
        if (GetComponent<Text>() is { } label)
        {
            label.text = DllUtil.VersionStr + " (" + Kestrune.Util.System.GetBuildNumber() + ")";
        }
        enabled = false;
    }
}
