using Nexor.Stavex;

namespace Kestrune.Tests.Presentation;

/// <summary>A state behaviour that writes the state names it is told (from the names it knows) into a journal.</summary>
internal sealed class StateJournal : IStateBehaviour
{
    private readonly Dictionary<int, string> names = new();

    public StateJournal(params string[] known)
    {
        foreach (var n in known)
        {
            names[StateNameHash.Of(n)] = n;
        }
        names[0] = "none";
    }

    public List<string> Entries { get; } = new();

    public float GetDuration(int stateHash) => 0f;

    public bool OnEnterState(int stateHash)
    {
        Entries.Add("enter " + Name(stateHash));
        return true;
    }

    public void OnExitState(int stateHash) => Entries.Add("exit " + Name(stateHash));

    private string Name(int hash) => names.TryGetValue(hash, out var n) ? n : hash.ToString();
}
