using Engine.Core;
using Halvern.Content;
using Kestrune.Loading;

namespace Halvern.UI.Lobby;

/// <summary>A card's picture loaded for a window: shown when it arrives while the window is still there, else destroyed.</summary>
public static class CardPicture
{
    /// <summary>The started load, or null without an asset id or content loader.</summary>
    public static ILoadingOperation<GameObject?>? Load(string? assetId, Component owner, Action<GameObject> show)
    {
        if (string.IsNullOrEmpty(assetId) || ContentInstancier.loader is null)
        {
            return null;
        }
        var load = ContentInstancier.GetCardImage(assetId, image =>
        {
            if (image is null)
            {
                return;
            }
            if (EngineObject.IsAlive(owner))
            {
                show(image);
            }
            else
            {
                EngineObject.Destroy(image);
            }
        });
        load.Run();
        return load;
    }
}
