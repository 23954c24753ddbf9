using System.Globalization;
using Engine.Diagnostics;

namespace Halvern.Windows;

/// <summary>
/// The addresses of the player-profile service beside the login server and the native deck-copy request: the service
/// listens on port 8914 of the login host, or under "/game-profiles" of the login address without a port.
/// </summary>
public static class PlayerProfileService
{
    /// <summary>The profile service's port on the login host.</summary>
    public const int Port = 8914;

    /// <summary>
    /// The device setting naming the port when the host runs the service elsewhere (the desktop game runs its own on a
    /// free port, so games side by side never answer each other's requests).
    /// </summary>
    public const string PortSetting = "profileport";

    /// <summary>The port the device setting <paramref name="setting"/> names; <see cref="Port"/> when it is empty, or (with a warning) not a port.</summary>
    public static int PortOf(string? setting)
    {
        if (string.IsNullOrEmpty(setting))
        {
            return Port;
        }
        if (int.TryParse(setting, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 1 and <= 65535)
        {
            return port;
        }
        Log.Warning($"the device setting \"{PortSetting}\" is not a port from 1 to 65535 ('{setting}'): the profile service is asked on {Port}");
        return Port;
    }

    /// <summary>The service address for the login address <paramref name="loginUrl"/>, on <paramref name="port"/> when the address has one.</summary>
    /// <exception cref="InvalidOperationException">The address has neither a port nor a path past its scheme.</exception>
    public static string GetServiceURL(string loginUrl, int port = Port)
    {
        loginUrl ??= string.Empty;
        var colon = loginUrl.Length > 9 ? loginUrl.IndexOf(':', 9) : -1;
        if (colon > 0)
        {
            return loginUrl[..colon] + ":" + port.ToString(CultureInfo.InvariantCulture) + "/getplayerprofile";
        }
        var slash = loginUrl.Length > 9 ? loginUrl.IndexOf('/', 9) : -1;
        if (slash > 0)
        {
            return loginUrl[..slash] + "/game-profiles/getplayerprofile";
        }
        throw new InvalidOperationException("No valid login url: " + loginUrl);
    }

    /// <summary>The request address of <paramref name="playerName"/>'s profile: name and version as encoded query values.</summary>
    public static string RequestUrl(string serviceUrl, string playerName, string version) =>
        serviceUrl + "?name=" + Uri.EscapeDataString(playerName ?? string.Empty) + "&version=" + Uri.EscapeDataString(version ?? string.Empty);

    /// <summary>
    /// The "AddCardsToDeck" request body: the receiving deck slot and, for each deck entry in order (hero first), its
    /// collection slot and its deck position; compact JSON, fields in this order.
    /// </summary>
    public static string CopyRequest(PlayerProfilePresenter.DataSetDeck deck)
    {
        ArgumentNullException.ThrowIfNull(deck);
        return JsonRequest.Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("deckSlot", deck.deckSlot);
            writer.WriteStartArray("cards");
            foreach (var card in deck.cards)
            {
                writer.WriteStartObject();
                writer.WriteNumber("cardSlot", card.cardSlot);
                writer.WriteNumber("deckIndex", card.deckIndex);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }
}
