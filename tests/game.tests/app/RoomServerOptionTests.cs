/*
 * Parses room server command lines, without starting a server, and checks the port that results or
 * the FormatException.
 */
using Bumblefest.App;

namespace Bumblefest.Game.Tests.App;

/// <summary>The command line of the headless room server: <c>--room-server [--port N]</c>.</summary>
public sealed class RoomServerOptionTests
{
    /// <summary>
    /// A null port means that none was given, which the options keep apart from any number; 65535
    /// is the highest port there is.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--room-server" }, null)]
    [InlineData(new[] { "--room-server", "--port", "9001" }, 9001)]
    [InlineData(new[] { "--port", "65535", "--room-server" }, 65535)]
    public void The_server_option_takes_an_optional_port(string[] args, int? port)
    {
        HostOptions o = HostOptions.Parse(args);
        Assert.True(o.RoomServer);
        Assert.Equal(port, o.Port);
    }

    /// <summary>
    /// 0 and 65536 lie just outside the accepted range on either side.
    /// </summary>
    [Theory]
    [InlineData("--port", "9001")]
    [InlineData("--room-server", "--port", "0")]
    [InlineData("--room-server", "--port", "65536")]
    [InlineData("--room-server", "--port", "x")]
    [InlineData("--room-server", "--port")]
    public void A_port_without_the_server_or_out_of_range_is_refused(params string[] args) =>
        Assert.Throws<FormatException>(() => HostOptions.Parse(args));
}
