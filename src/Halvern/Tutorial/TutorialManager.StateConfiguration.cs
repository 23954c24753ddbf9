using Engine.Core;
using Kestrune.Grid;

namespace Halvern.Tutorial;

public partial class TutorialManager
{
    /// <summary>How one lesson runs: its end delay, playable area, hint and fog places and match speed.</summary>
    public sealed class StateConfiguration
    {
        public string stateName = string.Empty;
        public float endDelay;
        public SimpleGridArea? playableArea;
        public Transform? hintPosition;
        public Transform? fogPosition;
        public float matchSpeed = 1f;
    }
}
