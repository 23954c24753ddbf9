using System.Numerics;
using Engine.Core;

namespace Halvern.Match;

/// <summary>The records of the formation file "content/placement": unit offsets per unit count.</summary>
public sealed class MatchPlacementExporter : Behaviour
{
    [Serializable]
    public sealed class exportData
    {
        public placementData[] datas = [];
        public placementData[] reversed = [];
    }

    [Serializable]
    public sealed class placementData
    {
        public Vector2[] positions = [];
        public int size;
    }
}
