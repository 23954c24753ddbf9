using System.Numerics;

namespace Kestrune.Sprites;

/// <summary>The pose of one locator in the shown frame.</summary>
public sealed class LocatorFrameData
{
    public string name = "";
    public Vector3 pos;
    public Vector3 forward;
    public Vector3 up;
}
