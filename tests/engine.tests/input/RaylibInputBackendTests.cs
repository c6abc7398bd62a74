/*
 * Checks how RaylibInputBackend maps raylib's keys, mouse and cursor onto the engine's input. One
 * test compares the key table with the KeyCode enum and needs no window. The other opens a hidden
 * window, injects events with Play, reads them into an InputFrame with Poll, and uses NextFrame to
 * separate one batch of events from the next.
 */
using System.Numerics;
using Bumblefest.Engine.Input;
using Raylib_cs;

namespace Bumblefest.Engine.Tests.Input;

public class RaylibInputBackendTests
{
    [Fact]
    public void Every_engine_key_but_the_mouse_has_exactly_one_raylib_key()
    {
        var table = RaylibInputBackend.KeyTable;
        // An equal count after Distinct means no raylib key appears twice.
        Assert.Equal(table.Length, table.Select(k => k.Raylib).Distinct().Count());
        var expected = Enum.GetValues<KeyCode>().Where(k => k is not (KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2)).OrderBy(k => k);
        // Compared as sorted lists, not sets, so an engine key listed twice fails just as a
        // missing one does.
        Assert.Equal(expected, table.Select(k => k.Engine).OrderBy(k => k));
    }

    /// <summary>
    /// Events go through raylib's automation playback, which feeds the same state the window's event handlers do.
    /// They are played after EndDrawing (where raylib polls the window), as real events would arrive.
    /// </summary>
    [WindowFact]
    public void The_window_keys_and_mouse_arrive_in_the_engine_numbering()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "input test");
        try
        {
            var backend = new RaylibInputBackend();
            var frame = new InputFrame { State = new InputState() };
            NextFrame(backend, frame);
            Play(2, (int)KeyboardKey.Space);
            Play(2, (int)KeyboardKey.Up);
            Play(2, (int)KeyboardKey.W);
            Play(2, (int)KeyboardKey.Comma);
            Play(7, 100, 50);
            Play(6, (int)MouseButton.Right);
            Poll(backend, frame);

            InputState s = frame.State;
            Assert.True(s.KeyDown(KeyCode.Space));
            Assert.True(s.Key(KeyCode.UpArrow));
            Assert.True(s.Key(KeyCode.W));
            Assert.True(s.Key(KeyCode.Comma));
            Assert.False(s.Key(KeyCode.S));
            Assert.True(s.KeyDown(KeyCode.Mouse1));
            Assert.Equal(new Vector2(100, 50), s.MousePosition);
            Assert.False(frame.Pad(0).Connected);

            // No release was played for the keys pressed above, so they stay held into this frame;
            // after the release of Space alone, the up arrow must still read as held.
            NextFrame(backend, frame);
            Play(1, (int)KeyboardKey.Space);
            Poll(backend, frame);
            Assert.True(s.KeyUp(KeyCode.Space));
            Assert.True(s.Key(KeyCode.UpArrow));

            backend.ApplyCursor(locked: false, visible: false);
            Assert.True(Raylib.IsCursorHidden());
            backend.ApplyCursor(locked: false, visible: true);
            Assert.False(Raylib.IsCursorHidden());
        }
        finally
        {
            // Runs after a failed check too, so the window does not stay open for later tests.
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Each EndDrawing makes raylib take its current key state as the previous one. An event played
    /// after this method therefore differs from the previous state and reads as a new press or
    /// release.
    /// </summary>
    private static void NextFrame(RaylibInputBackend backend, InputFrame frame)
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        Poll(backend, frame);
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    private static void Poll(RaylibInputBackend backend, InputFrame frame)
    {
        // The state has to start its new frame before the backend writes to it, so that presses
        // and releases belong to this poll.
        frame.State.BeginFrame();
        backend.Poll(frame);
    }

    /// <summary>An automation event by raylib's type number (1 key up, 2 key down, 6 mouse button down, 7 mouse position).</summary>
    private static unsafe void Play(uint type, int p0, int p1 = 0)
    {
        // For keys and mouse buttons p0 is the code and p1 stays 0; for a mouse position they are
        // x and y.
        var e = new AutomationEvent { Type = type };
        e.Params[0] = p0;
        e.Params[1] = p1;
        Raylib.PlayAutomationEvent(e);
    }
}
