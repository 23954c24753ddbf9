namespace Nexor.Stavex;

/// <summary>A behaviour told by its state host when states change; states are named by their name hash.</summary>
public interface IStateBehaviour
{
    /// <summary>Seconds the behaviour needs for the state; 0 when it has nothing for it.</summary>
    float GetDuration(int stateHash);

    /// <summary>The host entered the state; answers whether the behaviour had something for it.</summary>
    bool OnEnterState(int stateHash);

    /// <summary>The host left the state.</summary>
    void OnExitState(int stateHash);
}
