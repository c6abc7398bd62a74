using System.Globalization;
using Bumblefest.Engine.Core;
using LiteNetLib;

namespace Bumblefest.Engine.Network;

/// <summary>
/// Routes LiteNetLib's own log into ours, one line per message (its stack traces dropped), tagged by source.
/// LiteNetLib reports a taken port as an error before answering false; the room service handles that itself.
/// </summary>
internal sealed class LiteNetLog : INetLogger
{
    private static bool _installed;

    /// <summary>Installs the route once per process (LiteNetLib's logger is process-wide).</summary>
    public static void Install()
    {
        if (!_installed)
        {
            _installed = true;
            NetDebug.Logger = new LiteNetLog();
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string text = args.Length > 0 ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        Debug.Log("[litenetlib] " + (end >= 0 ? text[..end].TrimEnd() : text));
    }
}
