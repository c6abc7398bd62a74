/*
 * Checks the bindings file format: the shipped file covers the names listed here, faulty files
 * fail with an exact location, and key names map to key codes. Faulty JSON is mostly parsed from
 * strings with a made-up file name, so no file is needed; only the invalid UTF-8 case goes through
 * a real temporary file. The error texts are part of what is tested, so rewording a message in the
 * parser means updating the table of bad files.
 */
using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Tests.Input;

public class InputBindingsFileTests
{
    [Fact]
    public void The_shipped_file_defines_every_name_the_game_reads()
    {
        InputBindings b = InputRig.Shipped;
        var axes = new List<string> { "Horizontal", "Vertical", "Mouse X", "Mouse Y" };
        var buttons = new List<string> { "Start_1", "Start_2", "Start_3", "Start_4" };
        // Pads 1 and 2 need the full set of axes and buttons, while Start is required for all four
        // pads.
        foreach (string n in new[] { "_1", "_2" })
        {
            axes.AddRange(new[] { "L_XAxis" + n, "L_YAxis" + n, "DPad_XAxis" + n, "DPad_YAxis" + n, "TriggersL" + n, "TriggersR" + n });
            buttons.AddRange(new[] { "X" + n, "A" + n, "B" + n });
        }

        // The name is passed as the failure message, so a failing run tells which axis is missing.
        Assert.All(axes, a => Assert.True(b.DefinesAxis(a), a));
        Assert.All(buttons, n => Assert.True(b.DefinesButton(n), n));
    }

    // file, JSON path at fault, problem
    public static TheoryData<string, string, string> BadFiles() => new()
    {
        { """{ "axes": [ { "name": "H", "sources": [ { "type": "padAxis", "pad": 0, "axis": "leftZ" } ] } ] }""", "$.axes[0].sources[0].axis", "unknown value \"leftZ\"" },
        { """{ "axes": [ { "name": "H", "sources": [ { "type": "keys", "positive": ["nokey"] } ] } ] }""", "$.axes[0].sources[0].positive[0]", "unknown key \"nokey\"" },
        { """{ "axes": [ { "name": "H", "sources": [] }, { "name": "H", "sources": [] } ] }""", "$.axes[1].name", "axis \"H\" is defined twice" },
        { """{ "buttons": [ { "name": "A", "sources": [ { "type": "padButton", "pad": 4, "button": "a" } ] } ] }""", "$.buttons[0].sources[0].pad", "pad 4 is out of range" },
        { """{ "buttons": [ { "name": "A", "sources": [ { "type": "key" } ] } ] }""", "$.buttons[0].sources[0].key", "required" },
        { """{ "buttons": [ { "sources": [] } ] }""", "$.buttons[0].name", "a non-empty name is required" },
        { """{ "axes": [ { "name": "H", "sources": [ { "type": "keys", "gravity": -1 } ] } ] }""", "$.axes[0].sources[0].gravity", "the number -1 is out of range" },
        { """{ "axes": [ { "name": "H", "sources": [ { "type": "keys", "gravity": 1e39 } ] } ] }""", "$.axes[0].sources[0].gravity", "the number 1e39 is out of range" },
        { """{ "axes": [ { "name": "H", "sources": [ { "type": "keys", "sensitivity": 3, "sensitivty": 3 } ] } ] }""", "$.axes[0].sources[0].sensitivty", "unknown field" },
        { """{ "axis": [] }""", "$.axis", "unknown field" },
        { """{ "axes": [ { "name": "\ud800", "sources": [] } ] }""", "$.axes[0].name", "a string holds invalid UTF-8 or a lone surrogate" },
        { """{ "axes": [ { "name": "H", "name": "V" } ] }""", "$.axes[0]", "the key \"name\" is given twice" },
        { """{ "axes": [ { "name": "H" """, "$.axes[0]", "malformed JSON" },
    };

    /// <summary>
    /// The rows cover wrong values, missing or repeated names, misspelled fields and cut-off text.
    /// 1e39 is valid JSON but exceeds the largest float, about 3.4e38, so it must be refused and
    /// not become infinity.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_the_file_the_json_path_and_the_line(string json, string path, string problem)
    {
        // The second argument only labels the error; the JSON itself comes from the string.
        var e = Assert.Throws<InvalidDataException>(() => InputBindings.Parse(json, "content/input.json"));
        Assert.StartsWith($"content/input.json: {path} (line 1, byte ", e.Message, StringComparison.Ordinal);
        Assert.Contains("): " + problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_with_bad_utf8_is_refused_with_its_name()
    {
        // The process id keeps test runs going on at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"bumblefest-input-{Environment.ProcessId}.json");
        // 0xFF never occurs in valid UTF-8. The file is put together from bytes because text
        // written through an encoder would come out valid.
        File.WriteAllBytes(path, [.. "{ \"axes\": [ { \"name\": \"H"u8, 0xFF, .. "\", \"sources\": [] } ] }"u8]);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => InputBindings.Load(path));
            Assert.StartsWith($"{path}: $.axes[0].name (line 1, byte ", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Matching ignores case, and a few keys go by a short name: "left" is LeftArrow, "enter" is
    /// Return, and a digit means the key in the number row.
    /// </summary>
    [Theory]
    [InlineData("space", KeyCode.Space)]
    [InlineData("A", KeyCode.A)]
    [InlineData(",", KeyCode.Comma)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("UpArrow", KeyCode.UpArrow)]
    [InlineData("left", KeyCode.LeftArrow)]
    [InlineData("rightcontrol", KeyCode.RightControl)]
    [InlineData("enter", KeyCode.Return)]
    public void Key_names_parse_to_the_engine_numbering(string text, KeyCode expected)
    {
        Assert.True(KeyNames.TryParse(text, out KeyCode key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// A plain Enum.TryParse would accept "32" as a number and "None" as a member, so the parser
    /// has to turn both away itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("32")]
    [InlineData("None")]
    [InlineData("~~")]
    public void Texts_that_name_no_key_are_refused(string text) => Assert.False(KeyNames.TryParse(text, out _));
}
