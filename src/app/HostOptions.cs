/*
 * Turns the command line into one immutable record that Host reads to choose between help, the
 * room server, a replay, and a headless or windowed game. Parse walks the arguments once, copying
 * the record for each option, with small converters checking numbers and paths as they are met.
 * Rules that involve several options run after the loop, so the order of options on the command
 * line does not matter. A refusal is a FormatException whose message Host.Run prints above the
 * usage text before returning BadInput.
 */
using System.Globalization;

using Bumblefest.Engine.Core;

namespace Bumblefest.App;

/// <summary>The command line, parsed once and handed down; nothing else reads arguments or the environment.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Host.Run prints this to standard output for --help and to standard error after a parse
    /// failure. It is plain text that nothing ties to the switch in Parse, so a new option has to
    /// be added in both.
    /// </summary>
    public const string Usage = """
        usage: Bumblefest [options]
          --scene NAME          scene to start in (default: the first of content/build.json)
          --headless            run without a window, sound or devices, at a fixed frame time
          --frames N            stop after N frames (headless: required for a bounded run)
          --seed S              seed of the shared random generator (default: from the clock)
          --fixed-step SECONDS  physics step length, 0.01 to 0.05 (default 0.02)
          --settings PATH       settings file (default: the user's configuration folder)
          --content PATH        content folder (default: found beside the program or above the working folder)
          --log PATH            log file (default: the user's state folder)
          --screenshot PATH     write a PNG of the last frame (with --frames) and exit
          --input-script FILE   scripted input: frame-numbered key and axis events
          --autopilot           a simple brain plays: steers the player, presses Play in the menu
          --quit-after-match    headless, starting in a match: stop when the game leaves it and print how fast
                                it played (x real time, counted from the start of its load)
          --verbose             every log line on the console too (default: warnings and errors)
          --replay FILE         play a recorded match (headless: prints a summary line and exits)
          --room-server         run the online room server alone, headless (no game), until stopped
          --port N              with --room-server: its UDP port (default: the stored room settings')
          --help                this text
        """;

    /// <summary>
    /// The physics step lengths matches are played and ended with (bench: <c>matches --runs 3 --fixed-step S</c>):
    /// at 0.1 s no spinning-jump match ended; at 0.004 s and below the autopilot lost every one within 7 s.
    /// </summary>
    public const float MinStep = 0.01f;

    /// <summary>
    /// Inclusive, like MinStep: "0.05" parses to this same float and passes, while "0.051" is
    /// refused.
    /// </summary>
    public const float MaxStep = 0.05f;

    /// <summary>
    /// When null, Host starts the first scene of the build list, and reports bad input if that list
    /// is empty.
    /// </summary>
    public string? Scene { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Null means no limit, headless or in a window. With a screenshot it is instead the frame to
    /// capture, 1 when null.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// When null, the shared generator is seeded from the tick count, but the autopilot gets 1.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Null leaves the engine's step alone; a value also marks the step as chosen by the host.
    /// </summary>
    public float? FixedStep { get; init; }

    public string? SettingsPath { get; init; }

    public string? ContentPath { get; init; }

    /// <summary>
    /// When null, Host uses bumblefest.log in the user's state folder. A log that cannot be opened
    /// gives only a warning.
    /// </summary>
    public string? LogPath { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? InputScript { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>Ends a headless run when its first match is left, with that match's real-time factor.</summary>
    public bool QuitAfterMatch { get; init; }

    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    public string? ReplayPath { get; init; }

    /// <summary>
    /// Host.Run branches on this before any game setup, and it also raises the console to Info
    /// level.
    /// </summary>
    public bool RoomServer { get; init; }

    public int? Port { get; init; }

    public bool Help { get; init; }

    /// <summary>Parses arguments; throws <see cref="FormatException"/> with a one-line reason on bad input.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Captures the loop's index and moves it past the value, so the loop does not read
            // that value as an option. For "--frames 60 --headless", i goes from 0 to 1 here and
            // the loop steps on to 2.
            string Value()
            {
                // Refusing a leading "--" makes "--frames --headless" an error about --frames
                // instead of swallowing the next option. A single dash passes, so "--seed -5"
                // works.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{a} needs a value");
                }

                return args[++i];
            }

            // Each arm copies the record with one property changed, so a repeated option keeps its
            // last value. --help does not stop the loop: an unknown option after it still throws.
            o = a switch
            {
                "--scene" => o with { Scene = Value() },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = PositiveInt(a, Value()) },
                "--seed" => o with { Seed = Int(a, Value()) },
                "--fixed-step" => o with { FixedStep = Step(a, Value()) },
                "--settings" => o with { SettingsPath = PathValue(a, Value()) },
                "--content" => o with { ContentPath = PathValue(a, Value()) },
                "--log" => o with { LogPath = PathValue(a, Value()) },
                "--screenshot" => o with { ScreenshotPath = PathValue(a, Value()) },
                "--input-script" => o with { InputScript = PathValue(a, Value()) },
                "--autopilot" => o with { Autopilot = true },
                "--quit-after-match" => o with { QuitAfterMatch = true },
                "--verbose" => o with { Verbose = true },
                "--replay" => o with { ReplayPath = Value() },
                "--room-server" => o with { RoomServer = true },
                "--port" => o with { Port = UdpPort(a, Value()) },
                "--help" or "-h" => o with { Help = true },
                _ => throw new FormatException($"unknown option '{a}'"),
            };
        }

        if (o.ScreenshotPath != null && o.Headless)
        {
            throw new FormatException("--screenshot needs a window; drop --headless");
        }

        // Host hands the match watch only to the headless loop, and a replay returns before the
        // watch is created.
        if (o.QuitAfterMatch && (!o.Headless || o.ReplayPath != null))
        {
            throw new FormatException("--quit-after-match times a headless match; give --headless and drop --replay");
        }

        if (o.ReplayPath != null && (o.Scene != null || o.InputScript != null || o.Autopilot || o.RoomServer || o.ScreenshotPath != null))
        {
            throw new FormatException("--replay plays the recorded input and scene; drop --scene, --input-script, --autopilot, --room-server and --screenshot");
        }

        if (o.Port != null && !o.RoomServer)
        {
            throw new FormatException("--port is the room server's; give --room-server too");
        }

        return o;
    }

    private static int UdpPort(string option, string text)
    {
        int v = Int(option, text);
        return v is > 0 and <= 65535 ? v : throw new FormatException($"{option} takes a port from 1 to 65535, not '{text}'");
    }

    /// <summary>
    /// Overflow fails like any other bad text: "3000000000" does not fit an int and gets the same
    /// message. A sign and surrounding spaces are accepted.
    /// </summary>
    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new FormatException($"{option} takes an integer, not '{text}'");

    private static int PositiveInt(string option, string text)
    {
        int v = Int(option, text);
        return v > 0 ? v : throw new FormatException($"{option} takes a positive integer, not '{text}'");
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator whatever the user's locale, and
    /// exponents such as "2e-2" are accepted.
    /// </summary>
    private static float Step(string option, string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= MinStep && v <= MaxStep)
        {
            return v;
        }

        throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{option} takes seconds from {MinStep} to {MaxStep} (the step lengths the game's matches are played and ended with), not '{text}'"));
    }

    /// <summary>
    /// A path option's value: not empty, not a FIFO or socket (opening one blocks the game), and not a name
    /// the command line could not decode (the file would be written under another name).
    /// </summary>
    private static string PathValue(string option, string text)
    {
        if (text.Length == 0)
        {
            throw new FormatException($"{option} needs a path, not an empty one");
        }

        // U+FFFD is the character decoders substitute for bytes they cannot read, so its presence
        // means the real name is already lost.
        if (text.Contains('\uFFFD', StringComparison.Ordinal) || text.Contains('\0', StringComparison.Ordinal))
        {
            throw new FormatException($"{option} takes a path in UTF-8 without NUL; '{text}' is not one");
        }

        // The kind is looked up only once the text has passed the checks above; the exception for
        // devices applies to --log alone.
        if (FileKinds.Of(text) == FileKind.Special && !IsDeviceForLog(option, text))
        {
            throw new FormatException($"{option} '{text}' is a FIFO, socket or device, not a file");
        }

        return text;
    }

    /// <summary>A log may go to a character device (/dev/null, /dev/full, a terminal); nothing else may.</summary>
    private static bool IsDeviceForLog(string option, string text) => option == "--log" && FileKinds.IsCharacterDevice(text);
}
