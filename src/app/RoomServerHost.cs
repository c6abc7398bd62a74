using System.Net;
using System.Runtime.InteropServices;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Network;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.App;

/// <summary>
/// <c>--room-server [--port N]</c>: the online room server alone, headless, on every interface, for clients of
/// the stored room settings' application and version. It logs joins, leaves and refusals and runs until
/// Ctrl+C or SIGTERM.
/// </summary>
internal static class RoomServerHost
{
    public static int Run(HostOptions options)
    {
        RoomConnectionSettings settings = StoredSettings(options);
        int port = options.Port ?? settings.Port;
        using var server = new RoomServer(new RoomServerOptions { ApplicationId = settings.ApplicationId, ApplicationVersion = settings.ApplicationVersion });
        if (!server.Start(port, IPAddress.Any))
        {
            Debug.LogError($"Room server: UDP port {port} is taken or cannot be opened.");
            return 1;
        }

        Debug.Log($"Room server: listening on UDP port {server.Port} for '{settings.ApplicationId}' version '{settings.ApplicationVersion}'");
        bool stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop = true;
        });

        // One poll a millisecond or so: LiteNetLib in manual mode has no waiting call of its own.
        while (!Volatile.Read(ref stop))
        {
            server.Poll();
            Thread.Sleep(1);
        }

        Debug.Log($"Room server: stopped after {server.Uptime:0} s, {server.DroppedMessages} bad messages dropped, {server.FloodDisconnects} flooders cut off");
        return 0;
    }

    private static RoomConnectionSettings StoredSettings(HostOptions options)
    {
        string? root = ContentPaths.FindRoot(options.ContentPath);
        if (root != null)
        {
            try
            {
                return new ContentSceneSource(root).GetAsset<RoomConnectionSettings>(RoomConnectionSettings.AssetName);
            }
            catch (Bumblefest.Engine.Core.SceneLoadException e)
            {
                Debug.LogWarning($"{e.Message}; the default room settings are used.");
            }
        }

        return new RoomConnectionSettings();
    }
}
