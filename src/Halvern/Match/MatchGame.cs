/*
 * Keeps the players, entities and deployments of one match and answers look-ups on them. Players
 * must be registered first, because an entity or deployment whose owner is unknown is refused.
 * While sceneIsVisible is true, registering also shows the scene object and unregistering hides
 * it; otherwise ShowScene shows the entities later, and ShowHeroes adds the heroes after that. The
 * current registry hangs on MatchManagerState.Current, where CreateMatchInstance and FreeInstance
 * set and clear it. Entities are found by ctrlId in a dictionary, or by objectId through a walk of
 * the ordered list.
 */
using System.Numerics;
using Halvern.Manager;
using Halvern.StaticData.Data;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Match;

/// <summary>
/// The registry of the current match: its players, entities and deployments under their native ids, and its instance
/// data. One registry is current at a time; the match manager fills it from the library's reports.
/// </summary>
public sealed class MatchGame
{
    /// <summary>
    /// Maps a player's ctrlId to its owner id, which is the key of players. Both maps and
    /// playerOrder change together in RegisterPlayer and UnregisterPlayer.
    /// </summary>
    private readonly Dictionary<ulong, ulong> owners = new();
    private readonly Dictionary<ulong, MatchPlayer> players = new();
    private readonly List<MatchPlayer> playerOrder = new();
    private readonly Dictionary<ulong, MatchEntity> entities = new();
    private readonly Dictionary<ulong, MatchDeployment> deployments = new();
    /// <summary>
    /// The same entities as in the dictionary, in registration order. Searches walk this list, so
    /// the earliest match wins; every add or remove must touch both.
    /// </summary>
    private readonly List<MatchEntity> entityList = new();

    private MatchGame(MatchInstanceData data)
    {
        Data = data;
    }

    /// <summary>
    /// ShowScene and MarkSceneVisible raise this with true on each call, even when the scene was
    /// already visible; HideScene raises it only on a real change.
    /// </summary>
    public event Action<bool>? onVisibilityChanged;

    public event Action<MatchEntity>? onEntityAdded;

    public event Action<MatchEntity>? onEntityRemoved;

    public MatchInstanceData Data { get; }

    /// <summary>
    /// Decides whether a newly registered entity or deployment is shown at once, and whether an
    /// unregistered one has to be hidden.
    /// </summary>
    public bool sceneIsVisible { get; private set; }

    /// <summary>The entities in registration order.</summary>
    public IReadOnlyList<MatchEntity> Entities => entityList;

    public IReadOnlyCollection<MatchDeployment> Deployments => deployments.Values;

    /// <summary>
    /// Null between matches, so callers reach the registry with a null check.
    /// </summary>
    public static MatchGame? Instance() => MatchManagerState.Current.game;

    /// <summary>Drops any current registry (nothing in it is hidden) and makes a new empty one current.</summary>
    public static MatchGame CreateMatchInstance(MatchInstanceData data)
    {
        MatchSkillData.Prewarm(MatchSkillData.PrewarmCount);
        var made = new MatchGame(data);
        MatchManagerState.Current.game = made;
        return made;
    }

    public static void FreeInstance() => MatchManagerState.Current.game = null;

    public static MatchEntity? FindEntity(ulong id) => MatchManagerState.Current.game?._FindEntity(id);

    public void RegisterPlayer(MatchPlayer player)
    {
        // One taken id, ctrlId or owner, is enough to refuse the whole player, so the two maps
        // cannot come to disagree.
        if (players.ContainsKey(player.data.owner) || owners.ContainsKey(player.ctrlId))
        {
            MatchManager.Refuse("AddPlayer", $"match player {player.ctrlId} (owner {player.data.owner}) is already registered; the second report is ignored");
            return;
        }
        owners[player.ctrlId] = player.data.owner;
        players[player.data.owner] = player;
        playerOrder.Add(player);
    }

    public void UnregisterPlayer(MatchPlayer player)
    {
        // The reference check matters for refused duplicates: a second player under a known owner
        // id must not take the registered one out when it is discarded.
        if (!players.TryGetValue(player.data.owner, out var known) || !ReferenceEquals(known, player))
        {
            return;
        }
        players.Remove(player.data.owner);
        owners.Remove(player.ctrlId);
        playerOrder.Remove(player);
    }

    public void RegisterEntity(MatchEntity entity)
    {
        if (entities.ContainsKey(entity.ctrlId))
        {
            MatchManager.Refuse("ShowEntity", $"match entity {entity.ctrlId} is already registered; the second report is ignored");
            return;
        }
        // An entity without data looks for owner ulong.MaxValue and is refused unless a player is
        // registered under that number.
        var owner = FindPlayerByOwner(entity.data?.playerId ?? ulong.MaxValue);
        if (owner is null)
        {
            MatchManager.Refuse("ShowEntity", $"match entity {entity.ctrlId}: its player (owner {entity.data?.playerId}) is not registered; the entity is dropped");
            return;
        }
        // The entity is in both collections and has its player before it is shown and announced,
        // so onEntityAdded listeners can look it up and read its owner.
        entities[entity.ctrlId] = entity;
        entityList.Add(entity);
        entity.RegisterPlayer(owner);
        if (sceneIsVisible)
        {
            entity.ShowScene();
        }
        onEntityAdded?.Invoke(entity);
        // Only what a card or a factory brings waits before it acts; towers and heroes stand from the start.
        if (entity.data is { spawnLockTime: > 0 })
        {
            MatchManagerState.Current.onDeploy?.Invoke(entity.pos);
        }
    }

    public void UnregisterEnttiy(MatchEntity entity)
    {
        if (!entities.TryGetValue(entity.ctrlId, out var known) || !ReferenceEquals(known, entity))
        {
            return;
        }
        // The scene is dealt with while the entity still has its player and its place in the
        // registry. The event comes last, so listeners of onEntityRemoved no longer find it here.
        if (sceneIsVisible)
        {
            if (MatchManager.MatchState == MatchManager.EMatchState.Result)
            {
                // Left standing on the battlefield for the result screen.
                entity.CancelLoading();
                entity.ClearSkills(MatchEntity.Forever);
            }
            else
            {
                entity.HideScene(false);
            }
        }
        entity.UnregisterPlayer();
        entities.Remove(entity.ctrlId);
        entityList.Remove(entity);
        onEntityRemoved?.Invoke(entity);
    }

    public void RegisterDeployment(MatchDeployment deployment)
    {
        if (deployments.ContainsKey(deployment.ctrlId))
        {
            MatchManager.Refuse("ShowDeployment", $"match deployment {deployment.ctrlId} is already registered; the second report is ignored");
            return;
        }
        var owner = FindPlayerByOwner(deployment.data?.playerId ?? ulong.MaxValue);
        if (owner is null)
        {
            MatchManager.Refuse("ShowDeployment", $"match deployment {deployment.ctrlId}: its player (owner {deployment.data?.playerId}) is not registered; the deployment is dropped");
            return;
        }
        deployments[deployment.ctrlId] = deployment;
        deployment.RegisterPlayer(owner);
        if (sceneIsVisible)
        {
            deployment.ShowScene();
        }
        // Raised for every accepted deployment, whereas an entity raises it only when its
        // spawnLockTime is above zero.
        MatchManagerState.Current.onDeploy?.Invoke(deployment.pos);
    }

    public void UnregisterDeployment(MatchDeployment deployment)
    {
        if (!deployments.TryGetValue(deployment.ctrlId, out var known) || !ReferenceEquals(known, deployment))
        {
            return;
        }
        if (sceneIsVisible)
        {
            deployment.HideScene(false);
        }
        deployment.UnregisterPlayer();
        deployments.Remove(deployment.ctrlId);
    }

    /// <summary>
    /// Id 0 stands for no entity, so a report with target 0 yields null, just like an unknown id.
    /// </summary>
    public MatchEntity? _FindEntity(ulong id) => id == 0 ? null : entities.GetValueOrDefault(id);

    /// <summary>
    /// Searches by the objectId in the entity's data, not by the ctrlId the dictionary uses. A
    /// player's titanId is such an object id. Entities without data never match.
    /// </summary>
    public MatchEntity? FindEntityOverObjectId(ulong objId)
    {
        if (objId == 0)
        {
            return null;
        }
        foreach (var entity in entityList)
        {
            if (entity.data?.objectId == objId)
            {
                return entity;
            }
        }
        return null;
    }

    public MatchDeployment? FindDeployment(ulong id) => id == 0 ? null : deployments.GetValueOrDefault(id);

    /// <summary>
    /// Goes from ctrlId to owner id and from there to the player; an unknown id at either step
    /// gives null.
    /// </summary>
    public MatchPlayer? FindPlayerById(ulong id) => owners.TryGetValue(id, out var owner) ? FindPlayerByOwner(owner) : null;

    public MatchPlayer? FindPlayerByOwner(ulong owner) => players.GetValueOrDefault(owner);

    /// <summary>
    /// Returns a new array, so the caller may register or unregister players while walking it.
    /// </summary>
    public MatchPlayer[] GetPlayers() => playerOrder.ToArray();

    public MatchPlayer? GetHumanPlayer() => playerOrder.FirstOrDefault(p => p.data.isHuman);

    public MatchPlayer? GetEnemyPlayer() => playerOrder.FirstOrDefault(p => !p.data.isHuman);

    /// <summary>
    /// Null when no human player is registered, when its titanId is 0, or when the hero's entity is
    /// not registered.
    /// </summary>
    public MatchEntity? GetPlayerTitan() => GetHumanPlayer() is { } human ? FindEntityOverObjectId(human.data.titanId) : null;

    public MatchEntity? GetEnemyTitan() => GetEnemyPlayer() is { } enemy ? FindEntityOverObjectId(enemy.data.titanId) : null;

    public List<MatchEntity> GetPlayerTowers() => Towers(human: true);

    public List<MatchEntity> GetEnemyTowers() => Towers(human: false);

    /// <summary>The enemy's towers and heroes: every entity of a non-human player with a tower or hero record.</summary>
    public int GetEnemyTowerCount()
    {
        var count = 0;
        foreach (var entity in entityList)
        {
            // The pattern also skips entities without player or data. An entity counts once even
            // if it has both records.
            if (entity.player is { data.isHuman: false } && entity.data is { } data
                && (StaticRegistry.GetEntityComponent<GMatchTower>(data.staticId) is not null
                    || StaticRegistry.GetEntityComponent<GMatchTitan>(data.staticId) is not null))
            {
                count++;
            }
        }
        return count;
    }

    public MatchEntity? GetClosestTargetableEnemy(Vector2 point)
    {
        MatchEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var entity in entityList)
        {
            if (entity.player is { data.isHuman: false } && entity.attr is { targetable: true })
            {
                var distance = Vector2.Distance(entity.pos, point);
                // The strict comparison keeps the earlier registered entity on a tie. There is no
                // range limit, so null means that no enemy is targetable.
                if (distance < bestDistance)
                {
                    best = entity;
                    bestDistance = distance;
                }
            }
        }
        return best;
    }

    /// <summary>Shows every entity but the heroes (they come with combat), then marks the battlefield shown.</summary>
    public void ShowScene()
    {
        if (!sceneIsVisible)
        {
            // Walks a copy, so that an entity registered or removed while another is being shown
            // does not break the loop.
            foreach (var entity in entityList.ToArray())
            {
                // A hero is recognised by its objectId being its own player's titanId. Entities
                // without player or data are not heroes and are shown.
                if (entity.player is null || entity.data?.objectId != entity.player.data.titanId)
                {
                    entity.ShowScene();
                }
            }
        }
        sceneIsVisible = true;
        onVisibilityChanged?.Invoke(true);
    }

    /// <summary>Marks the match shown without asking for scene objects: its units were placed by hand (the unit sandbox).</summary>
    public void MarkSceneVisible()
    {
        sceneIsVisible = true;
        onVisibilityChanged?.Invoke(true);
    }

    public void ShowHeroes()
    {
        // Heroes join only a scene that is already shown; call ShowScene or MarkSceneVisible
        // first.
        if (!sceneIsVisible)
        {
            return;
        }
        foreach (var player in playerOrder)
        {
            FindEntityOverObjectId(player.data.titanId)?.ShowScene();
        }
    }

    public void HideScene()
    {
        if (!sceneIsVisible)
        {
            return;
        }
        foreach (var entity in entityList.ToArray())
        {
            // Only scene objects go: entities and deployments stay registered. The argument is
            // true here, while unregistering a single one passes false.
            entity.HideScene(true);
        }
        foreach (var deployment in deployments.Values.ToArray())
        {
            deployment.HideScene(true);
        }
        sceneIsVisible = false;
        onVisibilityChanged?.Invoke(false);
    }

    private List<MatchEntity> Towers(bool human)
    {
        // Matches the one static id of the side tower. GetEnemyTowerCount checks for tower or hero
        // records instead, so the two can differ in number.
        var tower = StaticRegistry.SideTower(0);
        var list = new List<MatchEntity>();
        foreach (var entity in entityList)
        {
            if (entity.player is not null && entity.player.data.isHuman == human && entity.data?.staticId == tower)
            {
                list.Add(entity);
            }
        }
        return list;
    }
}
