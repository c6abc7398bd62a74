/*
 * Runs an InputSystem inside a real EngineRuntime for a test and collects the warnings logged
 * meanwhile. The constructor swaps in a new static InputState and subscribes to the log before it
 * builds the runtime, so warnings from setup are collected too. Step then advances frames, and
 * Dispose undoes the static changes. Input state and log event are static, so two rigs alive at
 * once would share them.
 */
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Tests.Input;

/// <summary>A runtime with an input system on a backend of the test's choice, stepping 60 frames a second.</summary>
internal sealed class InputRig : IDisposable
{
    /// <summary>
    /// Loaded on first use and then shared by the tests that take the shipped bindings.
    /// </summary>
    private static InputBindings? _shipped;
    private readonly List<string> _warnings = new();
    private readonly Action<LogLevel, string> _onLine;

    public InputRig(IInputBackend backend, InputBindings? bindings = null)
    {
        Engine.Input.Input.State = new InputState();
        _onLine = (level, text) =>
        {
            if (level == LogLevel.Warning)
            {
                _warnings.Add(text);
            }
        };
        Debug.LineLogged += _onLine;
        Runtime = new EngineRuntime();
        System = Runtime.AddSystem(new InputSystem(backend, bindings ?? Shipped));
    }

    public InputRig(InputScript script, InputBindings? bindings = null)
        : this(new ScriptedInputBackend(script), bindings)
    {
    }

    /// <summary>The bindings of content/input.json.</summary>
    public static InputBindings Shipped => _shipped ??= InputBindings.Load(ContentPaths.FindFile("input.json")
        ?? throw new InvalidOperationException("content/input.json was not found above the test folder."));

    public EngineRuntime Runtime { get; }

    public InputSystem System { get; }

    public IReadOnlyList<string> Warnings => _warnings;

    public static InputState State => Engine.Input.Input.State;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(1f / 60f);
        }
    }

    public void Dispose()
    {
        // Disposed while still subscribed, so warnings logged during teardown are collected as
        // well.
        Runtime.Dispose();
        Debug.LineLogged -= _onLine;
        Engine.Input.Input.State = new InputState();
    }
}
