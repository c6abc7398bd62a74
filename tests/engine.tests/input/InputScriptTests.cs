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
        string path = Path.Combine(Path.GetTempPath(), $"bumblefest-script-{Environment.ProcessId}.json");
        File.WriteAllText(path, """
            { "events": [
              { "frame": 2, "key": "space", "down": true },
              { "frame": 3, "key": "space", "down": false },
              { "frame": 2, "mouse": [640, 360] },
              { "frame": 2, "mouseButton": 0 },
              { "frame": 2, "pad": 1, "padAxis": "leftY", "value": -0.5 },
              { "frame": 2, "pad": 0, "padButton": "start" },
              { "frame": 2, "axis": "Throttle", "value": 0.75 },
              { "frame": 2, "button": "Start_3", "down": true }
            ] }
            """);
        try
        {
            using var rig = new InputRig(InputSystem.Create(window: false, InputRig.Shipped, path).Backend);
            var frames = new List<int>();
            var probe = new GameObject("probe").AddComponent<InputProbe>();
            probe.OnUpdate = () =>
            {
                if (InputApi.GetKeyDown(KeyCode.Space))
                {
                    frames.Add(Time.FrameCount);
                    Assert.Equal(new Vector2(640, 360), InputApi.MousePosition);
                    Assert.True(InputApi.GetMouseButtonDown(0));
                    Assert.Equal(-0.5f, InputApi.GetAxisRaw("L_YAxis_2"));
                    Assert.True(InputApi.GetButtonDown("Start_1"));
                    Assert.True(InputApi.GetButtonDown("Start_3"));
                    Assert.Equal(0.75f, InputApi.GetAxis("Throttle"));
                }
            };
            rig.Step(5);
            Assert.Equal(new[] { 2 }, frames);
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
        using var rt = new EngineRuntime();
        InputApi.State = new InputState();
        rt.Frame(1f / 60f);
        rt.Frame(1f / 60f);
        var script = new InputScript().Add(InputEvent.KeyDown(0, KeyCode.W));
        rt.AddSystem(new InputSystem(new ScriptedInputBackend(script), InputRig.Shipped));
        rt.Frame(1f / 60f);
        Assert.True(InputApi.GetKeyDown(KeyCode.W));
        Assert.Equal(1f, InputApi.GetAxisRaw("Vertical"));
        InputApi.State = new InputState();
    }

    public static TheoryData<string, string> BadScripts() => new()
    {
        { """{ "events": [ { "key": "space" } ] }""", "$.events[0].frame: a frame number of 0 or more is required" },
        { """{ "events": [ { "frame": 1, "key": "spcae" } ] }""", "$.events[0].key: unknown key \"spcae\"" },
        { """{ "events": [ { "frame": 1, "pad": 7, "padButton": "a" } ] }""", "$.events[0].pad: a pad index from 0 to 3 is required" },
        { """{ "events": [ { "frame": 1, "pad": 0, "padAxis": "leftY" } ] }""", "$.events[0].value: a number is required" },
        { """{ "events": [ { "frame": 1, "mouse": [1] } ] }""", "$.events[0].mouse: expected [x, y]" },
        { """{ "events": [ { "frame": 1 } ] }""", "$.events[0]: an event needs one of" },
        { """{ "evnts": [] }""", "$.events: a list of events is required" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_script_fails_with_the_file_and_the_json_path(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => InputScript.Parse(json, "run.json"));
        Assert.Equal("run.json: " + expected, e.Message[..Math.Min(e.Message.Length, ("run.json: " + expected).Length)]);
    }
}
