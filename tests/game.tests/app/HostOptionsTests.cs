/*
 * Feeds command lines to the host and checks how they are refused or accepted. Bad lines go
 * through Host.Run with stderr captured, and must give the bad-input status, the reason and the
 * usage. Lines at the edge of the allowed range go to HostOptions.Parse alone, so no game starts
 * for them. Each case has its own temp directory, which Dispose removes.
 */
using Bumblefest.App;

namespace Bumblefest.Game.Tests.App;

/// <summary>Bad command lines end with exit status 2 and the usage, before anything opens a file.</summary>
public sealed class HostOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumblefest-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // arguments ("FIFO" stands for a FIFO made for the test), what the message says
    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--settings", ""], "--settings needs a path, not an empty one" },
        { ["--content", ""], "--content needs a path" },
        { ["--log", ""], "--log needs a path" },
        { ["--input-script", ""], "--input-script needs a path" },
        { ["--screenshot", ""], "--screenshot needs a path" },
        { ["--settings", "FIFO"], "is a FIFO, socket or device" },
        { ["--content", "FIFO"], "is a FIFO, socket or device" },
        { ["--log", "FIFO"], "is a FIFO, socket or device" },
        { ["--input-script", "FIFO"], "is a FIFO, socket or device" },
        { ["--input-script", "/dev/zero"], "is a FIFO, socket or device" },
        { ["--settings", "bad-\uFFFD-name.json"], "takes a path in UTF-8" },
        { ["--fixed-step", "0.001"], "takes seconds from 0.01 to 0.05" },
        { ["--fixed-step", "0.1"], "takes seconds from 0.01 to 0.05" },
        { ["--fixed-step", "NaN"], "takes seconds from 0.01 to 0.05" },
        { ["--fixed-step", "0"], "takes seconds from 0.01 to 0.05" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_command_line_exits_2_with_the_reason_and_the_usage(string[] args, string reason)
    {
        string fifo = Path.Combine(_dir, "fifo");
        // 0x180 is octal 0600, read and write for the owner, since C# has no octal literals.
        // mkfifo returns 0 on success.
        Assert.Equal(0, MkFifo(fifo, 0x180));

        // The case table is static and can't know the temp path, so the word FIFO is exchanged for
        // the real path here.
        string[] line = args.Select(a => a == "FIFO" ? fifo : a).ToArray();
        TextWriter before = Console.Error;
        var stderr = new StringWriter();
        Console.SetError(stderr);
        try
        {
            // Opening a FIFO for reading blocks until a writer comes, so a host that opened it
            // would hang here instead of returning.
            Assert.Equal(Host.BadInput, Host.Run(line));
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Contains(reason, stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains(HostOptions.Usage, stderr.ToString(), StringComparison.Ordinal);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
    private static extern int MkFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// There is nothing to assert: a refused value throws out of Parse and fails the test. Both
    /// ends of the step range are included, and /dev/null is accepted as a log although it is a
    /// device.
    /// </summary>
    [Theory]
    [InlineData("--fixed-step", "0.01")]
    [InlineData("--fixed-step", "0.05")]
    [InlineData("--log", "/dev/null")]
    public void The_edges_of_what_is_allowed_parse(string option, string value) => HostOptions.Parse([option, value]);
}
