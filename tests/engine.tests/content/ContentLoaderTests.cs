/*
 * Checks how JSON scenes, templates and data assets become game objects, and how faults in them
 * are reported. Some tests build the checked-in files under Cases, others write small files into a
 * temporary folder; both go through a ContentSceneSource, whose Build returns a scene's root
 * objects. That source keeps templates and assets between builds, so whether a test reuses one
 * source or makes a new one is often the point of it. The type tables, the asset resolver, the log
 * event and the Awake counter are static, so the constructor sets them up for each test case and
 * Dispose takes back the log handler and the resolver. Expected faults arrive as a
 * ContentException with file, JSON path and position, while unknown asset names only log a
 * warning.
 */
using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using static Bumblefest.Engine.Tests.Content.ContentFixtures;

namespace Bumblefest.Engine.Tests.Content;

public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>The good and bad files of tests/engine.tests/content/cases, copied beside the tests.</summary>
    public static readonly string Cases = Path.Combine(AppContext.BaseDirectory, "content", "cases");

    /// <summary>
    /// Warning texts in the order they were logged. Tests index into this list and count it, so one
    /// extra warning from a load breaks them.
    /// </summary>
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field because Dispose has to remove the very delegate that the constructor added.
    /// </summary>
    private readonly Action<LogLevel, string> _onLine;

    /// <summary>
    /// Runs before each test case, so the same assembly is registered many times in one test run.
    /// The probe counter goes back to zero here because it is static and would otherwise carry over
    /// from an earlier test.
    /// </summary>
    public ContentLoaderTests()
    {
        ContentTypes.RegisterAssembly(typeof(ContentLoaderTests).Assembly);
        // Only names that begin with "known/" resolve. For any other name the resolver returns
        // null, which is how the tests reach the path for an unknown asset.
        AssetRegistry.Register<LoaderPicture>(name => name.StartsWith("known/", StringComparison.Ordinal) ? new LoaderPicture(name) : null);
        LoaderProbe.awakes = 0;
        _onLine = (level, text) =>
        {
            if (level == LogLevel.Warning)
            {
                _warnings.Add(text);
            }
        };
        Debug.LineLogged += _onLine;
    }

    /// <summary>
    /// The log event is static: without the removal it would keep this instance alive and go on
    /// adding the warnings of later tests to its list.
    /// </summary>
    public void Dispose()
    {
        Debug.LineLogged -= _onLine;
        AssetRegistry.Unregister<LoaderPicture>();
    }

    /// <summary>Shares its class name with <see cref="ContentFixtures.Twin"/>.</summary>
    public sealed class Twin : Component
    {
    }

    // scene under cases/scenes/bad, file at fault, JSON path, line
    public static TheoryData<string, string, string, int> BadFiles => new()
    {
        { "malformed", "scenes/bad/malformed.scene.json", "$.objects", 4 },
        { "duplicate_key", "scenes/bad/duplicate_key.scene.json", "$.objects[0]", 1 },
        { "not_an_object", "scenes/bad/not_an_object.scene.json", "$", 1 },
        { "unknown_top_key", "scenes/bad/unknown_top_key.scene.json", "$.object", 1 },
        { "unknown_object_key", "scenes/bad/unknown_object_key.scene.json", "$.objects[0].positon", 1 },
        { "odd_key", "scenes/bad/odd_key.scene.json", "$.objects[0]['my key']", 1 },
        { "unknown_component", "scenes/bad/unknown_component.scene.json", "$.objects[0].components[0].type", 1 },
        { "abstract_component", "scenes/bad/abstract_component.scene.json", "$.objects[0].components[0].type", 1 },
        { "not_a_component", "scenes/bad/not_a_component.scene.json", "$.objects[0].components[0].type", 1 },
        { "missing_type", "scenes/bad/missing_type.scene.json", "$.objects[0].components[0]", 1 },
        { "unknown_member", "scenes/bad/unknown_member.scene.json", "$.objects[1].components[0].sped", 1 },
        { "member_case", "scenes/bad/member_case.scene.json", "$.objects[0].components[0].Speed", 1 },
        { "private_member", "scenes/bad/private_member.scene.json", "$.objects[0].components[0].awakes", 1 },
        { "wrong_type", "scenes/bad/wrong_type.scene.json", "$.objects[0].components[0].speed", 1 },
        { "wrong_bool", "scenes/bad/wrong_bool.scene.json", "$.objects[0].active", 1 },
        { "int_overflow", "scenes/bad/int_overflow.scene.json", "$.objects[0].components[0].count", 1 },
        { "byte_overflow", "scenes/bad/byte_overflow.scene.json", "$.objects[0].components[0].small", 1 },
        { "negative_byte", "scenes/bad/negative_byte.scene.json", "$.objects[0].components[0].small", 1 },
        { "fraction_for_int", "scenes/bad/fraction_for_int.scene.json", "$.objects[0].components[0].count", 1 },
        { "float_overflow", "scenes/bad/float_overflow.scene.json", "$.objects[0].components[0].speed", 1 },
        { "null_for_value", "scenes/bad/null_for_value.scene.json", "$.objects[0].components[0].speed", 1 },
        { "enum_name", "scenes/bad/enum_name.scene.json", "$.objects[0].components[0].mode", 1 },
        { "enum_number", "scenes/bad/enum_number.scene.json", "$.objects[0].components[0].mode", 1 },
        { "enum_not_flags", "scenes/bad/enum_not_flags.scene.json", "$.objects[0].components[0].mode", 1 },
        { "vector_length", "scenes/bad/vector_length.scene.json", "$.objects[0].position", 1 },
        { "vector_element", "scenes/bad/vector_element.scene.json", "$.objects[0].components[0].path[1][1]", 1 },
        { "zero_quat", "scenes/bad/zero_quat.scene.json", "$.objects[0].rotation.quat", 1 },
        { "colour_range", "scenes/bad/colour_range.scene.json", "$.objects[0].components[0].tint[0]", 1 },
        { "colour_hex", "scenes/bad/colour_hex.scene.json", "$.objects[0].components[0].tint", 1 },
        { "unknown_layer", "scenes/bad/unknown_layer.scene.json", "$.objects[0].layer", 1 },
        { "unknown_mask_layer", "scenes/bad/unknown_mask_layer.scene.json", "$.objects[0].components[0].mask.layers[1]", 1 },
        { "dangling_ref", "scenes/bad/dangling_ref.scene.json", "$.objects[0].components[0].other.ref", 1 },
        { "dangling_ref_in_list", "scenes/bad/dangling_ref_in_list.scene.json", "$.objects[0].components[0].parts[1].ref", 1 },
        { "dangling_ref_in_record", "scenes/bad/dangling_ref_in_record.scene.json", "$.objects[0].components[0].shot.muzzle.ref", 1 },
        { "ref_missing_component", "scenes/bad/ref_missing_component.scene.json", "$.objects[0].components[0].target.ref", 1 },
        { "ref_wrong_component", "scenes/bad/ref_wrong_component.scene.json", "$.objects[0].components[1].target.ref", 1 },
        { "ref_inner_without_instance_id", "scenes/bad/ref_inner_without_instance_id.scene.json", "$.objects[1].components[0].place.ref", 1 },
        { "ref_not_object", "scenes/bad/ref_not_object.scene.json", "$.objects[0].components[0].other", 1 },
        { "template_for_transform", "scenes/bad/template_for_transform.scene.json", "$.objects[0].components[0].place", 1 },
        { "duplicate_id", "scenes/bad/duplicate_id.scene.json", "$.objects[1].id", 1 },
        { "duplicate_component_id", "scenes/bad/duplicate_component_id.scene.json", "$.objects[0].components[0].id", 1 },
        { "slash_in_id", "scenes/bad/slash_in_id.scene.json", "$.objects[0].id", 1 },
        { "missing_template", "scenes/bad/missing_template.scene.json", "$.objects[1].template", 1 },
        { "missing_template_member", "scenes/bad/missing_template_member.scene.json", "$.objects[0].components[0].prefab.template", 1 },
        { "template_cycle", "templates/bad/CycleB.template.json", "$.children[0].template", 4 },
        { "template_self", "templates/bad/Self.template.json", "$.components[0].prefab.template", 1 },
        { "bad_template_value", "templates/bad/Broken.template.json", "$.children[0].components[0].speed", 4 },
        { "instance_components", "scenes/bad/instance_components.scene.json", "$.objects[0].components", 1 },
        { "unsafe_template_name", "scenes/bad/unsafe_template_name.scene.json", "$.objects[0].template", 1 },
        { "enabled_on_plain", "scenes/bad/enabled_on_plain.scene.json", "$.objects[0].components[0].enabled", 1 },
        { "missing_data_asset", "scenes/bad/missing_data_asset.scene.json", "$.objects[0].components[0].catalogue", 1 },
        { "data_asset_with_ref", "assets/bad/WithRef.asset.json", "$.prefab.ref", 1 },
        { "data_asset_wrong_type", "scenes/bad/data_asset_wrong_type.scene.json", "$.objects[0].components[0].catalogue", 1 },
        { "data_asset_cycle", "assets/bad/LoopB.asset.json", "$.next", 1 },
        { "asset_not_string", "scenes/bad/asset_not_string.scene.json", "$.objects[0].components[0].picture", 1 },
        { "record_unknown_member", "scenes/bad/record_unknown_member.scene.json", "$.objects[0].components[0].shots[1].perid", 1 },
        { "children_not_array", "scenes/bad/children_not_array.scene.json", "$.objects[0].children", 1 },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_one_error_naming_file_path_and_line(string scene, string file, string path, int line)
    {
        // A new source for each row, so no template or asset kept from another row can hide the
        // fault.
        var source = new ContentSceneSource(Cases);
        ContentException e = Assert.Throws<ContentException>(() => source.Build("bad/" + scene));
        Assert.Equal(file, e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Equal(line, e.Line);
        // The table holds no byte column. The position only has to be positive, and the next check
        // takes the value from the exception itself to verify that the message repeats it.
        Assert.True(e.BytePositionInLine > 0);
        Assert.StartsWith($"{file}: {path} (line {line}, byte {e.BytePositionInLine}): ", e.Message, StringComparison.Ordinal);
        if (file != $"scenes/bad/{scene}.scene.json")
        {
            // A fault inside a template or asset also says where the scene used it.
            Assert.Contains($"used from scenes/bad/{scene}.scene.json: $.objects[0]", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Goes from the folder to the table, so a bad scene added without a row fails here instead of
    /// being silently untested. Only scenes directly in scenes/bad are looked up; faulty templates
    /// and assets are covered through the scene that uses them.
    /// </summary>
    [Fact]
    public void The_cases_table_covers_every_bad_file()
    {
        var listed = new HashSet<string>();
        // TheoryData enumerates as argument arrays, and the first argument is the scene name
        // without folder or suffix.
        foreach (object[] row in BadFiles)
        {
            listed.Add((string)row[0]);
        }

        foreach (string path in Directory.GetFiles(Path.Combine(Cases, "scenes", "bad"), "*.scene.json"))
        {
            // The whole double suffix is cut by its length. Removing just the extension would
            // leave "malformed.scene", which matches no row.
            string name = Path.GetFileName(path)[..^".scene.json".Length];
            Assert.True(listed.Contains(name), $"{name} has no row in {nameof(BadFiles)}");
        }
    }

    /// <summary>
    /// Member name, JSON text and expected value. 9007199254740993 is 2^53 + 1, which a double
    /// can't hold, so the row fails if longs are read through one. The quaternion [0, 0, 0, 2] must
    /// come back normalised, a colour of three numbers gets alpha 1, and the hex alpha 80 is 128 /
    /// 255. The layers Default and Ground are bits 0 and 3, which gives the mask 1 | 8 = 9. For
    /// "maybe", null has to replace the constructor's 7.
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "flag", "true", true },
        { "count", "-42", -42 },
        { "count", "1e3", 1000 },
        { "small", "255", (byte)255 },
        { "big", "9007199254740993", 9007199254740993L },
        { "speed", "1.5", 1.5f },
        { "speed", "3", 3f },
        { "precise", "0.1", 0.1 },
        { "label", "\"hi\"", "hi" },
        { "label", "null", null },
        { "mode", "\"Jump\"", Mode.Jump },
        { "sides", "\"Left, Right\"", Sides.Left | Sides.Right },
        { "v2", "[1, -2]", new Vector2(1, -2) },
        { "v3", "[1, 2, 3.5]", new Vector3(1, 2, 3.5f) },
        { "v4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "turn", "[0, 90, 0]", Quat.Euler(0, 90, 0) },
        { "turn", "{ \"quat\": [0, 0, 0, 2] }", Quaternion.Identity },
        { "tint", "[1, 0.5, 0]", new Color(1, 0.5f, 0, 1) },
        { "tint", "[0, 0, 0, 0.25]", new Color(0, 0, 0, 0.25f) },
        { "tint", "\"#FF000080\"", new Color(1, 0, 0, 128 / 255f) },
        { "tint", "\"#00ff00\"", Color.Green },
        { "maybe", "null", null },
        { "maybe", "3", 3 },
        { "mask", "5", 5 },
        { "mask", "{ \"layers\": [\"Default\", \"Ground\"] }", 1 | (1 << 3) },
        { "weights", "[0.5, 2]", new[] { 0.5f, 2f } },
        { "weights", "[]", Array.Empty<float>() },
        { "path", "[[1, 2, 3], [0, 0, 1]]", new List<Vector3> { new(1, 2, 3), Vector3.UnitZ } },
        { "rows", "[[[1, 0, 0]], []]", new[] { new[] { Vector3.UnitX }, Array.Empty<Vector3>() } },
        { "span", "{ \"min\": -1, \"max\": 2 }", new Span { min = -1, max = 2 } },
        { "Level", "4", 4 },
        { "Enabled", "false", false },
        { "enabled", "false", false },
    };

    /// <summary>
    /// The JSON text is pasted into a scene with a single probe, and the member is read back by
    /// reflection through ContentMember, so fields and properties take the same route. Assert.Equal
    /// compares arrays and lists element by element, which is what the weights, path and rows cases
    /// need.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_of_every_kind_reads_back(string member, string json, object? expected)
    {
        using var content = new TempContent();
        content.Write("scenes/v.scene.json", $"{{ \"objects\": [ {{ \"components\": [ {{ \"type\": \"LoaderProbe\", \"{member}\": {json} }} ] }} ] }}");
        LoaderProbe probe = new ContentSceneSource(content.Root).Build("v")[0].GetComponent<LoaderProbe>()!;
        // The scene key "enabled" sets the property Enabled. The lookup needs the member's own
        // name, so only this spelling is translated.
        string name = member == "enabled" ? "Enabled" : member;
        Assert.Equal(expected, ContentMember.Find(typeof(LoaderProbe), name)!.GetValue(probe));
    }

    /// <summary>
    /// Works in two rounds. The first file has the same oddities plus a wrong value, to show that
    /// the mark, the comments and the trailing commas don't shift the reported position. The second
    /// drops the wrong value and must load.
    /// </summary>
    [Fact]
    public void A_file_may_start_with_a_byte_order_mark_and_hold_comments_and_trailing_commas()
    {
        using var content = new TempContent();
        content.Write("scenes/v.scene.json", "\uFEFF// hand-edited\n{ \"objects\": [\n  { \"name\": \"A\", /* note */ \"position\": [1, 2, 3,], },\n  { \"name\": 5 }\n] }");
        var source = new ContentSceneSource(content.Root);
        ContentException e = Assert.Throws<ContentException>(() => source.Build("v"));
        // Line and byte count from one. On the fourth line, two spaces, the brace, a space, the
        // quoted key, the colon and a space take 12 bytes, so the 5 stands at byte 13.
        Assert.Equal(("$.objects[1].name", 4, 13), (e.JsonPath, e.Line, e.BytePositionInLine));

        content.Write("scenes/v.scene.json", "\uFEFF// hand-edited\n{ \"objects\": [\n  { \"name\": \"A\", /* note */ \"position\": [1, 2, 3,], },\n] }");
        GameObject a = new ContentSceneSource(content.Root).Build("v")[0];
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
    }

    /// <summary>
    /// A component entry with nothing but its type must leave the probe as its constructor made it:
    /// "maybe" stays 7 and does not become null, and the nested record keeps its period of 1. The
    /// object itself falls back to the engine's default name, tag, layer, active flag and scale.
    /// </summary>
    [Fact]
    public void Unset_members_keep_their_constructor_values_and_objects_their_defaults()
    {
        using var content = new TempContent();
        content.Write("scenes/v.scene.json", "{ \"objects\": [ { \"components\": [ { \"type\": \"LoaderProbe\" } ] } ] }");
        GameObject go = new ContentSceneSource(content.Root).Build("v")[0];
        var probe = go.GetComponent<LoaderProbe>()!;
        Assert.Equal("default", probe.label);
        Assert.Equal(7, probe.maybe);
        Assert.Equal(1f, probe.shot.period);
        Assert.Equal("GameObject", go.Name);
        Assert.Equal(GameObject.Untagged, go.Tag);
        Assert.Equal(0, go.Layer);
        Assert.True(go.ActiveSelf);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void References_resolve_across_objects_into_template_instances_and_to_prototypes()
    {
        var source = new ContentSceneSource(Cases);
        IReadOnlyList<GameObject> roots = source.Build("refs");
        // Roots come back in a fixed order that the indexes below rely on. The last two are
        // instances of the same template: one has a name of its own, the other goes by "Turret".
        Assert.Equal(new[] { "Hub", "Box", "Turret A", "Turret" }, roots.Select(r => r.Name));
        GameObject hub = roots[0], box = roots[1], turret = roots[2];
        var probe = hub.GetComponent<LoaderProbe>()!;
        var targets = new List<LoaderTarget>();
        // The box carries two targets, and GetComponents lists them in component order. That tells
        // a reference to the object, which picks the first, from a reference to one component.
        box.GetComponents(targets);

        // An object id gives the object, its transform, or its first component of the member's type.
        Assert.Same(box, probe.other);
        Assert.Same(box.Transform, probe.place);
        Assert.Same(targets[0], probe.target);
        // A component id gives that component; a reference may come before its object in the file.
        Assert.Equal(new[] { targets[1], targets[0], null }, probe.targets);
        Assert.Same(box.Transform, probe.parts[0]);
        Assert.Same(box.Transform.GetChild(0), probe.parts[1]);

        // Inner ids of a template instance are reachable through the instance id, and point into the copy.
        Transform muzzle = turret.Transform.Find("Muzzle")!;
        Assert.Same(muzzle, probe.parts[2]);
        Assert.Same(turret.Transform.Find("Barrel/Tip"), probe.shot.muzzle);
        Assert.Equal(new[] { 3, 4 }, probe.shot.counts);
        Assert.Equal(2f, probe.shot.period);
        Assert.Equal(5f, probe.shots[0].period);
        Assert.Same(hub.Transform, probe.shots[1].muzzle);

        // References inside a template point into each copy, not into the prototype.
        var gun = turret.GetComponent<LoaderLauncher>()!;
        Assert.Same(muzzle, gun.muzzle);
        Assert.Same(turret.Transform.Find("Aim")!.GameObject.GetComponent<LoaderTarget>(), gun.sight);
        Assert.Equal(9, gun.sight!.value);
        // The second instance is checked too. If inner references were resolved once and shared,
        // its muzzle would belong to the first turret or to the prototype.
        var other = roots[3].GetComponent<LoaderLauncher>()!;
        Assert.Same(roots[3].Transform.Find("Muzzle"), other.muzzle);

        // A template member value is the detached prototype; instances are copies of it with overrides.
        GameObject prototype = source.GetTemplate("Turret");
        Assert.Same(prototype, probe.prefab);
        Assert.False(prototype.IsLive);
        Assert.NotSame(prototype, turret);
        // The prototype is inactive in itself and the fourth root has the same flag, while "Turret
        // A" is active. An instance can therefore differ from its template in the active flag
        // without changing the prototype, just as it does in position.
        Assert.False(prototype.ActiveSelf);
        Assert.True(turret.ActiveSelf);
        Assert.False(roots[3].ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), turret.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 1), turret.Transform.Find("Barrel")!.LocalPosition);
    }

    /// <summary>
    /// Build only fills in data. The scene contains a probe, whose Awake would raise the static
    /// counter, so a count of zero at the end means that no hook ran during the load.
    /// </summary>
    [Fact]
    public void Object_fields_and_active_flags_are_set_without_running_anything()
    {
        IReadOnlyList<GameObject> roots = new ContentSceneSource(Cases).Build("refs");
        GameObject box = roots[1];
        Assert.Equal("Crate", box.Tag);
        Assert.Equal(3, box.Layer);
        Assert.Equal(new Vector3(1, 2, 3), box.Transform.LocalPosition);
        Assert.Equal(Quat.Euler(0, 90, 0), box.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), box.Transform.LocalScale);
        var targets = new List<LoaderTarget>();
        box.GetComponents(targets);
        Assert.True(targets[0].Enabled);
        Assert.False(targets[1].Enabled);
        Assert.Equal(0.5f, box.GetComponent<LoaderPlain>()!.weight);

        GameObject child = box.Transform.GetChild(0).GameObject;
        GameObject grandchild = child.Transform.GetChild(0).GameObject;
        Assert.False(child.ActiveSelf);
        Assert.True(grandchild.ActiveSelf);
        // A grandchild keeps its own flag set but is inactive in the hierarchy because its parent
        // is switched off. Both values are checked, so a loader that pushed the parent's flag down
        // into the children would fail.
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(box.ActiveInHierarchy);
        Assert.Equal(0, LoaderProbe.awakes);
    }

    [Fact]
    public void Named_assets_resolve_and_an_unknown_name_warns_once_per_load()
    {
        var source = new ContentSceneSource(Cases);
        var probes = new List<LoaderProbe>();
        source.Build("assets")[0].GetComponents(probes);

        Assert.Equal("known/a", probes[0].picture!.Name);
        Assert.Equal("known/b", probes[0].pictures[0]!.Name);
        // Three of the four list entries end up empty but stay in the list, so the positions of
        // the others don't shift. The list accounts for just one of the two warnings; the other
        // comes from the second probe.
        Assert.Equal(new LoaderPicture?[] { null, null, null }, probes[0].pictures.Skip(1));
        Assert.Null(probes[1].picture);
        Assert.Equal(2, _warnings.Count);
        Assert.StartsWith("scenes/assets.scene.json: $.objects[0].components[0].pictures[1] (line 9, byte ", _warnings[0], StringComparison.Ordinal);
        Assert.EndsWith("no LoaderPicture is named \"missing/one\"; left empty", _warnings[0], StringComparison.Ordinal);
        Assert.Contains("$.objects[0].components[1].picture", _warnings[1], StringComparison.Ordinal);

        // With a placeholder the member gets it, and the next load warns again.
        AssetRegistry.RegisterPlaceholder(name => new LoaderPicture("placeholder for " + name));
        _warnings.Clear();
        // GetComponents appends to the list. The first load left two probes in it, so index 2 is
        // the first probe of this second load. The warnings were cleared before, so the count of
        // two belongs to this load alone.
        source.Build("assets")[0].GetComponents(probes);
        Assert.Equal("placeholder for missing/one", probes[2].pictures[1]!.Name);
        Assert.Equal(2, _warnings.Count);
        Assert.EndsWith("using a placeholder", _warnings[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Material and clip are registered before the build, because names are resolved while the
    /// scene loads. The sprite name is deliberately left unregistered: it must give a placeholder
    /// and the only warning, which also shows that "capsule" and the other two names were found.
    /// </summary>
    [Fact]
    public void Engine_materials_sprites_and_clips_are_named_in_content()
    {
        ArtLibrary.RegisterMaterial("loader-test/red", () => new Material("loader-test/red", Color.Red));
        AudioClips.Register("loader-test/beep", () => new AudioClip("loader-test/beep", new float[16]));
        using var content = new TempContent();
        content.Write("scenes/v.scene.json", """
            { "objects": [ { "components": [
              { "type": "MeshRenderer", "Mesh": "capsule", "Material": "loader-test/red" },
              { "type": "SpriteRenderer", "Sprite": "loader-test/none" },
              { "type": "AudioSource", "Clip": "loader-test/beep" }
            ] } ] }
            """);
        GameObject go = new ContentSceneSource(content.Root).Build("v")[0];

        Assert.Equal("loader-test/red", go.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.True(go.GetComponent<SpriteRenderer>()!.Sprite!.IsPlaceholder);
        Assert.Same(AudioClips.Get("loader-test/beep"), go.GetComponent<AudioSource>()!.Clip);
        // A warning starts with the file, a colon and a space, then the JSON path. Splitting at
        // spaces therefore leaves the path as the second piece.
        Assert.Equal(new[] { "$.objects[0].components[1].Sprite" }, _warnings.Select(w => w.Split(' ')[1]));
    }

    /// <summary>
    /// Two builds from one source put the probes of both loads into one list, and they must all
    /// hold the same catalogue object. A direct GetAsset call returns that object as well, so
    /// scenes and code share one instance, and a change made to it through one is visible to the
    /// other.
    /// </summary>
    [Fact]
    public void A_data_asset_is_loaded_once_and_shared()
    {
        var source = new ContentSceneSource(Cases);
        var probes = new List<LoaderProbe>();
        source.Build("assets")[0].GetComponents(probes);
        source.Build("assets")[0].GetComponents(probes);

        LoaderCatalogue catalogue = probes[0].catalogue!;
        Assert.All(probes, p => Assert.Same(catalogue, p.catalogue));
        Assert.Same(catalogue, source.GetAsset<LoaderCatalogue>("Catalogue"));
        Assert.Equal("Catalogue", catalogue.Name);
        Assert.Equal("Main", catalogue.title);
        // An unresolved picture leaves a null in its place, so "known/b" keeps index 2.
        Assert.Equal(new[] { "known/a", null, "known/b" }, catalogue.pictures.Select(p => p?.Name));
        Assert.Same(source.GetTemplate("Barrel"), catalogue.prefab);
        Assert.Equal("Extras", catalogue.next!.title);
        Assert.Same(catalogue.next, source.GetAsset<LoaderCatalogue>("Extras"));
    }

    /// <summary>
    /// One source is used throughout while the template file changes under it. The first version
    /// has text for a number and fails. If the source remembered that failure or a half-built
    /// template, the build after the rewrite would fail as well.
    /// </summary>
    [Fact]
    public void A_template_is_kept_after_it_built_and_a_bad_one_is_not()
    {
        using var content = new TempContent();
        content.Write("scenes/s.scene.json", "{ \"objects\": [ { \"template\": \"T\" } ] }")
            .Write("templates/T.template.json", "{ \"name\": \"T\", \"components\": [ { \"type\": \"LoaderProbe\", \"speed\": \"x\" } ] }");
        var source = new ContentSceneSource(content.Root);
        Assert.Throws<ContentException>(() => source.Build("s"));

        content.Write("templates/T.template.json", "{ \"name\": \"T\", \"components\": [ { \"type\": \"LoaderProbe\", \"speed\": 2 } ] }");
        GameObject first = source.Build("s")[0];
        Assert.Equal(2f, first.GetComponent<LoaderProbe>()!.speed);

        // Kept: a later change to the file does not reach this source, and every call gives the same prototype.
        content.Write("templates/T.template.json", "{ \"name\": \"T\", \"components\": [ { \"type\": \"LoaderProbe\", \"speed\": 3 } ] }");
        Assert.Equal(2f, source.Build("s")[0].GetComponent<LoaderProbe>()!.speed);
        Assert.Same(source.GetTemplate("T"), source.GetTemplate("T"));
        Assert.NotSame(first, source.GetTemplate("T"));
    }

    /// <summary>
    /// The keys under "set" are component ids from the template. They form one flat list: "inner"
    /// sits on a child object but is named without a path. Two instances are built side by side so
    /// that a change leaking from the first shows up in the second.
    /// </summary>
    [Fact]
    public void An_instance_sets_members_of_the_template_components_it_names()
    {
        using var content = new TempContent();
        content.Write("scenes/s.scene.json", """
            { "objects": [
              { "id": "hub", "name": "Hub" },
              { "template": "T", "set": { "probe": { "speed": 5, "other": { "ref": "hub" } }, "inner": { "enabled": false } } },
              { "template": "T" }
            ] }
            """)
            .Write("templates/T.template.json", """
            { "name": "T", "components": [ { "type": "LoaderProbe", "id": "probe", "speed": 2, "count": 3 } ],
              "children": [ { "name": "Kid", "components": [ { "type": "LoaderProbe", "id": "inner" } ] } ] }
            """)
            .Write("scenes/bad.scene.json", """{ "objects": [ { "template": "T", "set": { "nothing": { "speed": 1 } } } ] }""");
        var source = new ContentSceneSource(content.Root);
        IReadOnlyList<GameObject> roots = source.Build("s");

        // Only the named members change, only on that copy; references resolve in the scene's file.
        var set = roots[1].GetComponent<LoaderProbe>()!;
        Assert.Equal(5f, set.speed);
        Assert.Equal(3, set.count);
        Assert.Same(roots[0], set.other);
        Assert.False(roots[1].Transform.GetChild(0).GameObject.GetComponent<LoaderProbe>()!.Enabled);
        Assert.Equal(2f, roots[2].GetComponent<LoaderProbe>()!.speed);
        Assert.True(roots[2].Transform.GetChild(0).GameObject.GetComponent<LoaderProbe>()!.Enabled);
        // The prototype is read after both instances were built. Had the override been written
        // into it instead of the copy, the speed would be 5 here and in later instances.
        Assert.Equal(2f, source.GetTemplate("T").GetComponent<LoaderProbe>()!.speed);

        // An id that the template doesn't have is an error, not a silent no-op, and the path ends
        // in the unknown id.
        var e = Assert.Throws<ContentException>(() => source.Build("bad"));
        Assert.Contains("$.objects[0].set.nothing", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A short class name works while it is unique among the components. Two test classes are
    /// called Twin, so that name alone finds nothing, and the full name decides. Nested types may
    /// be written with a dot or with the plus sign that .NET uses. LoaderCatalogue and String exist
    /// but are not components, so they are not found either.
    /// </summary>
    [Theory]
    [InlineData("LoaderProbe", typeof(LoaderProbe))]
    [InlineData("Bumblefest.Engine.Tests.Content.ContentFixtures.LoaderProbe", typeof(LoaderProbe))]
    [InlineData("Bumblefest.Engine.Tests.Content.ContentFixtures+LoaderProbe", typeof(LoaderProbe))]
    [InlineData("Bumblefest.Engine.Tests.Content.ContentFixtures.Twin", typeof(ContentFixtures.Twin))]
    [InlineData("Bumblefest.Engine.Tests.Content.ContentLoaderTests.Twin", typeof(Twin))]
    [InlineData("Twin", null)]
    [InlineData("LoaderCatalogue", null)]
    [InlineData("Collider", null)]
    [InlineData("String", null)]
    public void Component_types_are_named_by_class_name_or_by_full_name_where_ambiguous(string name, Type? expected)
    {
        Type? found = ContentTypes.FindComponent(name, out string? problem);
        Assert.Equal(expected, found);
        // Exactly one of the two results is set: a type without a problem, or a problem without a
        // type.
        Assert.Equal(expected == null, problem != null);
        if (name == "Twin")
        {
            Assert.Contains("ContentFixtures.Twin", problem, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The build list is checked in the constructor, so a wrong list fails before any scene is
    /// built. Each row gives the list's JSON, the path of the fault and a part of the message.
    /// </summary>
    [Theory]
    [InlineData("[]", "$", "expected {\"scenes\": [names]}")]
    [InlineData("{ \"scenes\": [\"nowhere\"] }", "$.scenes[0]", "there is no scene file scenes/nowhere.scene.json")]
    [InlineData("{ \"scenes\": [\"s\", \"s\"] }", "$.scenes[1]", "listed twice")]
    [InlineData("{ \"scenes\": [\"../s\"] }", "$.scenes[0]", "expected a scene name")]
    [InlineData("{ \"scene\": [] }", "$.scene", "unknown key")]
    public void A_bad_build_list_fails_when_the_source_is_made(string json, string path, string problem)
    {
        using var content = new TempContent(json);
        // The scene "s" has to exist before the source is made. Otherwise the row that lists it
        // twice would fail on its first entry, as a missing file, and never reach the duplicate.
        content.Write("scenes/s.scene.json", "{ \"objects\": [] }");
        ContentException e = Assert.Throws<ContentException>(() => new ContentSceneSource(content.Root));
        Assert.Equal("build.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The order b, a is neither alphabetical nor the order in which the files are written, so it
    /// can only come from the list. Scene "c" is neither listed nor on disk; asking for it must
    /// give a ContentException that names the file looked for, not a bare file error.
    /// </summary>
    [Fact]
    public void The_build_list_keeps_its_order_and_a_missing_scene_is_a_content_error()
    {
        using var content = new TempContent("{ \"scenes\": [\"b\", \"a\"] }");
        content.Write("scenes/a.scene.json", "{ \"objects\": [] }").Write("scenes/b.scene.json", "{ \"objects\": [] }");
        var source = new ContentSceneSource(content.Root);
        Assert.Equal(new[] { "b", "a" }, source.BuildList);
        ContentException e = Assert.Throws<ContentException>(() => source.Build("c"));
        Assert.Equal("scenes/c.scene.json", e.File);
    }
}
