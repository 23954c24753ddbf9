/*
 * Keeps one deployment's data and ground position and manages the loading of its visual. Setup
 * fills the fields and registers with the running game, if there is one, and Discard cancels a
 * pending load and unregisters. ShowScene requests the visual and hands it to SetSceneData, which
 * starts it with the data and position held at that moment.
 */
using System.Numerics;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.Match;

/// <summary>One deployment (the effect of a played spell), with its pooled visual while the battlefield is shown.</summary>
public sealed class MatchDeployment
{
    public ulong ctrlId;
    public MatchDeploymentData? data;
    public Vector2 pos;
    public MatchPlayer? player;
    private MatchDeploymentScene? sceneData;
    private CancellationToken? activeToken;

    /// <summary>
    /// The ground position's second coordinate becomes world Z, with height 0: (2, 7) gives (2, 0,
    /// 7).
    /// </summary>
    public Vector3 worldPos => new(pos.X, 0f, pos.Y);

    public void Setup(ulong id, MatchDeploymentData deploymentData, float x, float y)
    {
        ctrlId = id;
        data = deploymentData;
        pos = new Vector2(x, y);
        MatchGame.Instance()?.RegisterDeployment(this);
    }

    public void Discard()
    {
        CancelLoading();
        MatchGame.Instance()?.UnregisterDeployment(this);
    }

    /// <summary>Asks for the visual; a later call replaces a pending request.</summary>
    public void ShowScene()
    {
        if (data is null || data.assetId.Length == 0)
        {
            return;
        }
        CancelLoading();
        CancellationToken? token = null;
        // The callback can run before InstanceDeploymentByID returns, while token is still null;
        // this flag records that.
        var served = false;
        token = MatchContent.InstanceDeploymentByID(data.behaviourAssetId, obj =>
        {
            served = true;
            // Only the request still held as active clears the field, so a late callback can't
            // wipe out the token of a newer one.
            if (token is not null && ReferenceEquals(activeToken, token))
            {
                activeToken = null;
                token.Dispose();
            }
            if (obj is MatchDeploymentScene scene)
            {
                SetSceneData(scene);
            }
            else
            {
                // An object of another type is given back to its pool rather than dropped.
                obj?.PutInPool();
            }
        });
        // If the callback has already run, nothing is pending, and storing the token would leave a
        // finished request looking active.
        activeToken = served ? null : token;
    }

    public void SetSceneData(MatchDeploymentScene? scene)
    {
        sceneData = scene;
        if (scene is not null && data is not null)
        {
            scene.SetData(worldPos, data);
        }
    }

    /// <summary>Unforced, a playing visual plays on to its own end; forced, it goes back to its pool at once.</summary>
    public void HideScene(bool force)
    {
        CancelLoading();
        if (sceneData is not null)
        {
            if (force)
            {
                sceneData.PutInPool();
            }
            // Unforced, only the reference is dropped; the visual's own Update returns it to the
            // pool after its end.
            sceneData = null;
        }
    }

    public void CancelLoading()
    {
        activeToken?.Cancel();
        activeToken = null;
    }

    public MatchDeploymentScene? GetScene() => sceneData;

    public MatchDeploymentData? GetData() => data;

    public void RegisterPlayer(MatchPlayer owner)
    {
        player = owner;
        owner.RegisterDeployment(this);
    }

    public void UnregisterPlayer()
    {
        if (player is not null)
        {
            player.UnregisterDeployment(this);
            player = null;
        }
    }
}
