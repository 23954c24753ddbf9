/*
 * Keeps one match side's entities and deployments in dictionaries keyed by ctrlId, and answers
 * questions about that side. Setup fills in the id and data before registering with the current
 * MatchGame, so the registry receives a player that is already identified; without a current game,
 * registration is skipped. The isHuman flag in data decides both IsEnemy and GetColor.
 */
using Engine.Mathematics;
using Halvern.Windows;

namespace Halvern.Match;

/// <summary>One side of the match: its data, its entities and deployments and, for the human, its hero orders.</summary>
public sealed class MatchPlayer
{
    public ulong ctrlId;
    public MatchPlayerData data = new();
    public readonly Dictionary<ulong, MatchEntity> entities = new();
    public readonly Dictionary<ulong, MatchDeployment> deployments = new();
    public MatchPlayerOrders? orders;

    public void Setup(ulong id, MatchPlayerData playerData)
    {
        ctrlId = id;
        data = playerData;
        MatchGame.Instance()?.RegisterPlayer(this);
    }

    public void Discard()
    {
        MatchGame.Instance()?.UnregisterPlayer(this);
        entities.Clear();
    }

    public void SetOrders(MatchPlayerOrders? newOrders) => orders = newOrders;

    /// <summary>
    /// Compares orderIndex with each rpcId rather than using it as an array position; the first
    /// match wins, and null means no orders are set or none has that number.
    /// </summary>
    public MatchPlayerOrder? GetOrderDataById(uint orderIndex)
    {
        if (orders is null)
        {
            return null;
        }
        foreach (var order in orders.orders)
        {
            if (order.rpcId == orderIndex)
            {
                return order;
            }
        }
        return null;
    }

    /// <summary>
    /// A later entity with the same ctrlId replaces the earlier one.
    /// </summary>
    public void RegisterEntity(MatchEntity entity) => entities[entity.ctrlId] = entity;

    public void UnregisterEntity(MatchEntity entity) => entities.Remove(entity.ctrlId);

    public void RegisterDeployment(MatchDeployment deployment) => deployments[deployment.ctrlId] = deployment;

    public void UnregisterDeployment(MatchDeployment deployment) => deployments.Remove(deployment.ctrlId);

    /// <summary>Every living entity of <paramref name="staticId"/> dies at <paramref name="time"/>; the dead keep their time.</summary>
    public void KillRemainingUnits(double time, ulong staticId)
    {
        // Loops over a snapshot, so entities added or removed while Die runs cannot disturb the
        // enumeration.
        foreach (var entity in entities.Values.ToArray())
        {
            if (entity.data?.staticId == staticId && !entity.IsDead())
            {
                entity.Die(time);
            }
        }
    }

    public bool IsEnemy() => !data.isHuman;

    public Color GetColor() => data.isHuman ? UIConfiguration.HumanColor : UIConfiguration.EnemyColor;
}
