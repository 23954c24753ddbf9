using Engine.Core;
using Halvern.FTUE;
using Halvern.Manager;
using Kestrune;
using Kestrune.UI;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Desktop.Windows;

/// <summary>
/// The managers of the sample player for windows whose real presenter is shown alone: card, player and shop managers
/// over the offline library, preferences in the sample's temporary folder, and a view manager over the layouts.
/// </summary>
public sealed class SampleSession
{
    private SampleSession(LobbyManager lobby, ShopManager shop, PlayerPrefsManager prefs, ViewManager views)
    {
        Lobby = lobby;
        Shop = shop;
        Prefs = prefs;
        Views = views;
    }

    public LobbyManager Lobby { get; }

    public ShopManager Shop { get; }

    public PlayerPrefsManager Prefs { get; }

    public ViewManager Views { get; }

    /// <summary>Logs the sample player in and makes its managers; null when the library refused the login.</summary>
    public static SampleSession? Start(SampleData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.LogInSamplePlayer())
        {
            return null;
        }
        if (Registry.Cards.Count == 0)
        {
            Registry.Init();
        }
        LobbyManager.SetupDll();
        LobbyManager.ClearCache();
        var holder = new GameObject("SampleSession");
        holder.AddComponent<SampleLibraryPump>();
        var lobby = holder.AddComponent<LobbyManager>();
        var shop = holder.AddComponent<ShopManager>();
        var player = lobby.GetPlayerData();
        var prefs = new PlayerPrefsManager(player?.id ?? "sample-player", player, lobby.GetRewards(), FTUEManager.GetFTUEMatchProgress(), data.Folder);
        var ui = GameObject.FindObjectOfType<UIManager>();
        return new SampleSession(lobby, shop, prefs, new ViewManager(new ResourcesLoader(), ui?.Camera));
    }
}
