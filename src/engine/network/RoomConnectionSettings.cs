using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Network;

/// <summary>
/// The stored connection settings of the room service (<c>content/assets/RoomConnection.asset.json</c>):
/// where the server is and which application and version this client is. Checked before use
/// (<see cref="Problem"/>); a client of another version is refused by the server.
/// </summary>
public sealed class RoomConnectionSettings : DataAsset
{
    /// <summary>The asset the client loads when it connects with its stored settings.</summary>
    public const string AssetName = "RoomConnection";

    public RoomServerMode Mode { get; set; } = RoomServerMode.Embedded;

    /// <summary>The server's host name or address (Remote mode).</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>The server's UDP port; 0 in Embedded mode lets the embedded server pick a free one.</summary>
    public int Port { get; set; } = 7780;

    public string ApplicationId { get; set; } = "bumblefest";

    public string ApplicationVersion { get; set; } = "1";

    /// <summary>What makes these settings unusable, or null when they are fine.</summary>
    public string? Problem()
    {
        if (Port is < 0 or > 65535 || (Port == 0 && Mode == RoomServerMode.Remote))
        {
            return $"port {Port} is not a UDP port";
        }

        if (string.IsNullOrWhiteSpace(Host) || Host.Length > 253)
        {
            return "the host is empty or too long";
        }

        if (!KeyField(ApplicationId) || !KeyField(ApplicationVersion))
        {
            return $"the application id and version must be 1 to {RoomProtocol.MaxKeyFieldBytes} bytes";
        }

        return null;
    }

    private static bool KeyField(string s) =>
        !string.IsNullOrEmpty(s) && System.Text.Encoding.UTF8.GetByteCount(s) <= RoomProtocol.MaxKeyFieldBytes;
}
