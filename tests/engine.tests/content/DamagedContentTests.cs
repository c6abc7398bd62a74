/*
 * Feeds a content source damaged or oversized files and checks the single error that comes back.
 * Each row of Cases gives the file to damage, its raw bytes, and the file and JSON path the error
 * must name. The theory writes them into a temporary root, with a scene that leads to the damaged
 * file, and builds scene "v". A second test loads large but accepted values, so limits drawn too
 * tight fail as well.
 */
using System.Text;
using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Tests.Content;

/// <summary>
/// Damaged and absurd content: every case fails its load with one <see cref="ContentException"/> on one line that
/// names the file and the JSON path, never with another exception and never by building it.
/// </summary>
public sealed class DamagedContentTests
{
    public DamagedContentTests() => ContentTypes.RegisterAssembly(typeof(DamagedContentTests).Assembly);

    /// <summary>
    /// Paths below the temporary root. The names "v", "T" and "A" are repeated in the JSON and
    /// calls that refer to them, so a rename has to change both.
    /// </summary>
    private const string Scene = "scenes/v.scene.json";
    private const string Template = "templates/T.template.json";
    private const string Asset = "assets/A.asset.json";

    // case, file written, its bytes, file named by the error, JSON path named
    public static TheoryData<string, string, byte[], string, string> Cases => new()
    {
        { "bad UTF-8 in a name", Scene, Bytes("{\"objects\":[{\"name\":\"A", 0xFF, "\"}]}"), Scene, "$.objects[0].name" },
        { "bad UTF-8 in a key", Scene, Bytes("{\"objects\":[{\"na", 0xC3, "me\":\"A\"}]}"), Scene, "$.objects[0]" },
        { "a lone surrogate value", Scene, Utf8("{\"objects\":[{\"components\":[{\"type\":\"LoaderProbe\",\"label\":\"\\ud800\"}]}]}"), Scene, "$.objects[0].components[0].label" },
        { "a lone surrogate key", Scene, Utf8("{\"objects\":[{\"\\udfff\":1}]}"), Scene, "$.objects[0]" },
        { "bad UTF-8 in a template", Template, Bytes("{\"name\":\"T", 0xE2, 0x28, "\"}"), Template, "$.name" },
        { "bad UTF-8 in a data asset", Asset, Bytes("{\"type\":\"LoaderCatalogue\",\"title\":\"M", 0xF8, "\"}"), Asset, "$.title" },
        { "bad UTF-8 in the build list", "build.json", Bytes("{\"scenes\":[\"v", 0x80, "\"]}"), "build.json", "$.scenes[0]" },
        { "a line break quoted by the reader", Scene, Utf8("{\"objects\": [tru\n\n]}"), Scene, "$.objects" },
        { "scale 1e30", Scene, Utf8("{\"objects\":[{\"scale\":1e30}]}"), Scene, "$.objects[0].scale" },
        { "scale 1e5 on one axis", Scene, Utf8("{\"objects\":[{\"scale\":[1,1e5,1]}]}"), Scene, "$.objects[0].scale[1]" },
        { "scale zero", Scene, Utf8("{\"objects\":[{\"scale\":[1,1,0]}]}"), Scene, "$.objects[0].scale[2]" },
        { "a position past 1e38", Scene, Utf8("{\"objects\":[{\"position\":[0,3e38,0]}]}"), Scene, "$.objects[0].position[1]" },
        { "a position 50 km away", Scene, Utf8("{\"objects\":[{\"position\":[5e4,0,0]}]}"), Scene, "$.objects[0].position[0]" },
        { "rotation 1e30", Scene, Utf8("{\"objects\":[{\"rotation\":[0,0,1e30]}]}"), Scene, "$.objects[0].rotation[2]" },
        { "rotation of many turns", Scene, Utf8("{\"objects\":[{\"rotation\":[0,4000,0]}]}"), Scene, "$.objects[0].rotation[1]" },
        { "mass 1e30", Scene, Utf8("{\"objects\":[{\"components\":[{\"type\":\"Rigidbody\",\"Mass\":1e30}]}]}"), Scene, "$.objects[0].components[0].Mass" },
        { "a member of 1e30", Scene, Utf8("{\"objects\":[{\"components\":[{\"type\":\"LoaderProbe\",\"speed\":-1e30}]}]}"), Scene, "$.objects[0].components[0].speed" },
        { "a 10 MB name", Scene, Utf8("{\"objects\":[{\"name\":\"" + new string('n', 10_000_000) + "\"}]}"), Scene, "$.objects[0].name" },
        { "a long string member", Scene, Utf8("{\"objects\":[{\"components\":[{\"type\":\"LoaderProbe\",\"label\":\"" + new string('l', 5000) + "\"}]}]}"), Scene, "$.objects[0].components[0].label" },
        { "20,000 children", Scene, Utf8("{\"objects\":[{\"children\":[" + Repeat("{}", 20_000) + "]}]}"), Scene, "$.objects[0].children" },
        { "3,000 components", Scene, Utf8("{\"objects\":[{\"components\":[" + Repeat("{\"type\":\"LoaderProbe\"}", 3000) + "]}]}"), Scene, "$.objects[0].components" },
        { "a list of 100,000 items", Scene, Utf8("{\"objects\":[{\"components\":[{\"type\":\"LoaderProbe\",\"weights\":[" + Repeat("1", 100_000) + "]}]}]}"), Scene, "$.objects[0].components[0].weights" },
    };

    [Theory]
    // Megabyte rows: built when the test runs, not carried through test discovery.
    [MemberData(nameof(Cases), DisableDiscoveryEnumeration = true)]
    public void A_damaged_file_fails_with_one_line_naming_file_and_path(string what, string file, byte[] bytes, string faultFile, string path)
    {
        using var content = new TempContent("{ \"scenes\": [\"v\"] }");
        // The scene refers to the damaged template or asset, so that building it reaches that
        // file. When the scene itself is the damaged file, this text is only a placeholder that
        // the next write replaces.
        content.Write(Scene, file switch
        {
            Template => "{\"objects\":[{\"template\":\"T\"}]}",
            Asset => "{\"objects\":[{\"components\":[{\"type\":\"LoaderProbe\",\"catalogue\":\"A\"}]}]}",
            _ => "{\"objects\":[]}",
        });
        // Write makes the folder and an empty file, then the raw bytes replace it. Write takes a
        // string and encodes it, so a stray 0xFF could not get into the file that way.
        File.WriteAllBytes(Path.Combine(content.Write(file, string.Empty).Root, file), bytes);

        // Construction and Build both sit inside the lambda, so the build.json row passes
        // whichever of them reads the list. Assert.Throws wants exactly this type; a derived
        // exception fails too.
        ContentException e = Assert.Throws<ContentException>(() => new ContentSceneSource(content.Root).Build("v"));

        // A bad string value is named in full, as $.objects[0].name, but a bad key gives only the
        // enclosing object, $.objects[0], as the key has no readable name.
        Assert.Equal((faultFile, path), (e.File, e.JsonPath));
        Assert.True(e.Line > 0, what);
        Assert.DoesNotContain('\n', e.Message);
        // The row with a name of 10,000,000 characters can pass only if the message does not quote
        // the value whole.
        Assert.True(e.Message.Length < 400, $"{what}: the message is {e.Message.Length} characters long");
    }

    [Fact]
    public void The_largest_sane_values_still_load()
    {
        using var content = new TempContent();
        // Name length and child count sit exactly on their limits, and a scale of -0.0001 loads
        // where the 0 in the cases above is refused. The default build list is empty, so Build
        // also takes a scene not listed there.
        content.Write(Scene, $"{{\"objects\":[{{\"name\":\"{new string('n', ContentLimits.MaxNameLength)}\",\"position\":[1e4,-1e4,0],\"rotation\":[3600,-3600,0],\"scale\":[1000,-0.0001,1],\"children\":[{Repeat("{}", ContentLimits.MaxChildren)}]}}]}}");
        Assert.Equal(ContentLimits.MaxChildren, new ContentSceneSource(content.Root).Build("v")[0].Transform.ChildCount);
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static string Repeat(string item, int n) => string.Join(",", Enumerable.Repeat(item, n));

    /// <summary>Text and raw bytes in a row, so a byte no UTF-8 text can hold sits where it should.</summary>
    private static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (object p in parts)
        {
            if (p is string s)
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(s));
            }
            else
            {
                // Literals such as 0xFF arrive boxed as int and become one byte each; a value
                // above 255 throws OverflowException.
                bytes.Add(Convert.ToByte(p, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return bytes.ToArray();
    }
}
