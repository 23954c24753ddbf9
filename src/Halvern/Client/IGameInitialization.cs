using Kestrune.AssetBundles;
using Kestrune.Audio;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Manager;

/// <summary>The finished start-up: the asset source, the UI and view managers, sound, music and the background downloader.</summary>
public interface IGameInitialization
{
    IAssetLoader assetLoader { get; }

    UIManager uiManager { get; }

    IViewManager viewManager { get; }

    SoundManager soundManager { get; }

    MusicManager musicManager { get; }

    BackgroundDownloader backgroundDownloader { get; }
}
