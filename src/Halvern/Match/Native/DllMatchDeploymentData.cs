/*
 * Carries a shown deployment with its actions stored inline, so one struct holds the whole report.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>A shown deployment, the effect of a played spell (248 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchDeploymentData
{
    public const int Capacity = 8;

    public nint assetId;
    public ulong playerId;
    public ulong objectId;
    public float volume;
    public double startTime;
    public nint behaviour;
    public nint behaviourAssetId;
    public uint actionCount;
    /// <summary>
    /// All eight 24-byte slots take space whatever actionCount says: 56 bytes before them plus 192
    /// gives 248.
    /// </summary>
    public Array8 actions;

    [InlineArray(Capacity)]
    public struct Array8
    {
        private DllMatchDeployActionData element;
    }
}
