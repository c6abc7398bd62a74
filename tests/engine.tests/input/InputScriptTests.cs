/*
 * Checks scripted input from JSON text to what game code reads through the static input API. The
 * first two tests play events through a runtime and look at the frame on which they show up; the
 * others call InputScript.Parse alone and check its error messages and the order of its events.
 * Frame numbers in a script are compared with Time.FrameCount, not with the time since the input
 * system was added.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using InputApi = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void A_script_file_drives_keys_pointer_pads_and_named_values_by_frame()
    {
        // The process id keeps test processes running side by side from writing the same file.
        string path = Path.Combine(Path.GetTempPath(), $"bumblefest-script-{Environment.ProcessId}.json");
        File.WriteAllText(path, """
            { "events": [
              { "frame": 2, "key": "space", "down": true },
              { "frame": 3, "key": "space", "down": false },
              { "frame": 2, "mouse": [640, 360] },
              { "frame": 2, "mouseButton": 0 },
              { "frame": 2, "pad": 1, "padAxis": "leftY", "value": -0.5 },
              { "frame": 2, "pad": 0, "padButton": "start" },
              { "frame": 2, "axis": "TriggersR_1", "value": 0.75 },
              { "frame": 2, "button": "Start_3", "down": true }
            ] }
            """);
        try
        {
            // Only the backend of the created system is used; the rig wraps it in an input system
            // of its own.
            using var rig = new InputRig(InputSystem.Create(window: false, InputRig.Shipped, path).Backend);
            var frames = new List<int>();
            var probe = new GameObject("probe").AddComponent<InputProbe>();
            probe.OnUpdate = () =>
            {
                // Key and button edges last a single frame, so they have to be checked from inside
                // an update. If the key never went down these checks would not run, which the
                // comparison of the recorded frames after the steps catches.
                if (InputApi.GetKeyDown(KeyCode.Space))
                {
                    frames.Add(Time.FrameCount);
                    Assert.Equal(new Vector2(640, 360), InputApi.MousePosition);
                    Assert.True(InputApi.GetMouseButtonDown(0));
                    // Script pads count from 0 while the bound names count from 1: pad 1 is read
                    // as "L_YAxis_2" and pad 0 as "Start_1". Events that give an axis or button by
                    // name use that name unchanged.
                    Assert.Equal(-0.5f, InputApi.GetAxisRaw("L_YAxis_2"));
                    Assert.True(InputApi.GetButtonDown("Start_1"));
                    Assert.True(InputApi.GetButtonDown("Start_3"));
                    Assert.Equal(0.75f, InputApi.GetAxis("TriggersR_1"));
                }
            };
            rig.Step(5);
            // Space is down on frame 2 and up on frame 3, so five steps must record exactly one
            // press.
            Assert.Equal(new[] { 2 }, frames);
            // No event releases this button, so it is still held after the last step.
            Assert.True(InputApi.GetButton("Start_3"));
            Assert.Empty(rig.Warnings);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Events_due_before_the_system_joined_apply_on_its_first_frame()
    {
        // Built by hand because InputRig adds its input system before any frame has run, and this
        // test needs two frames to pass first.
        using var rt = new EngineRuntime();
        InputApi.State = new InputState();
        rt.Frame(1f / 60f);
        rt.Frame(1f / 60f);
        // Frame 0 is already over when the system joins; the event must be applied late, not
        // dropped, and still count as a fresh press.
        var script = new InputScript().Add(InputEvent.KeyDown(0, KeyCode.W));
        rt.AddSystem(new InputSystem(new ScriptedInputBackend(script), InputRig.Shipped));
        rt.Frame(1f / 60f);
        Assert.True(InputApi.GetKeyDown(KeyCode.W));
        Assert.Equal(1f, InputApi.GetAxisRaw("Vertical"));
        // The state is static, so a held W would otherwise carry over to later tests.
        InputApi.State = new InputState();
    }

    // script, JSON path at fault, line, problem
    public static TheoryData<string, string, int, string> BadScripts() => new()
    {
        { """{ "events": [ { "key": "space" } ] }""", "$.events[0].frame", 1, "a frame number of 0 or more is required" },
        { """{ "events": [ { "frame": 1, "key": "spcae" } ] }""", "$.events[0].key", 1, "unknown key \"spcae\"" },
        { """{ "events": [ { "frame": 1, "pad": 7, "padButton": "a" } ] }""", "$.events[0].pad", 1, "a pad index from 0 to 3 is required" },
        { """{ "events": [ { "frame": 1, "pad": 0, "padAxis": "leftY" } ] }""", "$.events[0].value", 1, "a finite number is required" },
        { """{ "events": [ { "frame": 1, "mouse": [1] } ] }""", "$.events[0].mouse", 1, "expected [x, y]" },
        { """{ "events": [ { "frame": 1 } ] }""", "$.events[0]", 1, "an event needs one of" },
        { """{ "evnts": [] }""", "$.events", 1, "a list of events is required" },
        { "{ \"events\": [\n  { \"frame\": 1, \"key\": \"w\" },\n  { \"frame\": 2, \"axis\": \"Horizontl\", \"value\": 1 }\n] }", "$.events[1].axis", 3, "unknown axis \"Horizontl\" (defined: Horizontal, " },
        { "{ \"events\": [\n\n  { \"frame\": 2, \"button\": \"Jmup\" }\n] }", "$.events[0].button", 3, "unknown button \"Jmup\"" },
        { """{ "events": [ { "frame": 1, "axis": "Horizontal", "value": 1e39 } ] }""", "$.events[0].value", 1, "a finite number is required" },
        { """{ "events": [ { "frame": 1, "mouse": [1e39, 0] } ] }""", "$.events[0].mouse", 1, "expected [x, y] in window pixels, finite numbers" },
        { """{ "events": [ { "frame": 1, "wheel": -1e39 } ] }""", "$.events[0].wheel", 1, "a finite number is required" },
        { """{ "events": [ { "frame": 1, "button": "\udc00" } ] }""", "$.events[0].button", 1, "a string holds invalid UTF-8 or a lone surrogate" },
        { """{ "events": [ { "frame": 1, "key": "w" } ] """, "$", 1, "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_script_fails_with_the_file_the_json_path_and_the_line(string json, string path, int line, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => InputScript.Parse(json, "run.json", InputRig.Shipped));
        Assert.StartsWith($"run.json: {path} (line {line}, byte ", e.Message, StringComparison.Ordinal);
        Assert.Contains("): " + problem, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Events_given_out_of_order_play_in_frame_order_and_a_frame_keeps_its_order()
    {
        var events = new List<string>();
        // Frames run from 3000 down to 0, each with a press followed by a release, 6002 events in
        // all. The list is long on purpose: an unstable sort can keep equal frames in order on a
        // short list by luck, but would mix up some of these pairs.
        for (int frame = 3000; frame >= 0; frame--)
        {
            events.Add($"{{ \"frame\": {frame}, \"key\": \"w\" }}");
            events.Add($"{{ \"frame\": {frame}, \"key\": \"w\", \"down\": false }}");
        }

        IReadOnlyList<InputEvent> played = InputScript.Parse("{ \"events\": [" + string.Join(",", events) + "] }").Events;
        // Each frame must give its press before its release; swapped, the key would end the frame
        // held.
        Assert.Equal(Enumerable.Range(0, 3001).SelectMany(f => new[] { (f, true), (f, false) }), played.Select(e => (e.Frame, e.Down)));
    }
}
