using Nexor.Stavex;

namespace Kestrune.Tests.Framework.StateMachine;

/// <summary>A state behaviour that writes what it is told into a shared journal.</summary>
internal sealed class RecordingBehaviour(string name, List<string> journal, float duration = 0f) : IStateBehaviour
{
    public float GetDuration(int stateHash) => duration;

    public bool OnEnterState(int stateHash)
    {
        journal.Add($"{name}.enter {stateHash}");
        return true;
    }

    public void OnExitState(int stateHash) => journal.Add($"{name}.exit {stateHash}");
}
