/*
 * Checks that physics.json parses to the same values as a new PhysicsSettings, that bad input is
 * reported by file and JSON path, and that applied settings reach the layers, the collision matrix
 * and a new world. Parse turns text into a settings object, while Apply changes global state, so
 * the test that calls it puts the former settings back.
 */
using Bumblefest.Engine.Content;
using System.Numerics;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>content/physics.json and the errors a bad settings file gives.</summary>
public sealed class SettingsTests
{
    private static string ContentFile() =>
        ContentPaths.FindFile("physics.json") ?? throw new FileNotFoundException("content/physics.json not found above the test folder.");

    [Fact]
    public void The_content_file_names_the_ground_layer_and_matches_the_built_in_defaults()
    {
        string path = ContentFile();
        PhysicsSettings s = PhysicsSettings.Parse(File.ReadAllText(path), path);
        var defaults = new PhysicsSettings();
        // Comparing with the defaults would still pass if both lists lost this name, so it is
        // checked by itself.
        Assert.Contains("Ground", s.Layers);
        Assert.Equal(defaults.Layers, s.Layers);
        Assert.Equal(defaults.Gravity, s.Gravity);
        Assert.Equal((defaults.Substeps, defaults.SolverIterations, defaults.RelaxationIterations), (s.Substeps, s.SolverIterations, s.RelaxationIterations));
        Assert.False(s.Multithreaded);
        Assert.True(s.Deterministic && defaults.Deterministic, "seeded runs must repeat from one process to the next");
        Assert.Equal(defaults.AuxiliaryContactPoints, s.AuxiliaryContactPoints);
    }

    /// <summary>
    /// Paths point at the smallest faulty part: the number at index 1, the pair naming an undefined
    /// layer, or the root when it is not an object. Text cut off midway has no path and is reported
    /// as malformed.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": [\"Ground\"] }", "$.layers")]
    [InlineData("{ \"layers\": [\"Default\", 3] }", "$.layers[1]")]
    [InlineData("{ \"ignoredLayerPairs\": [[\"Default\", \"Lava\"]] }", "$.ignoredLayerPairs[0]")]
    [InlineData("{ \"gravity\": [0, -9.81] }", "$.gravity")]
    [InlineData("{ \"substeps\": 0 }", "$.substeps")]
    [InlineData("{ \"multithreaded\": \"yes\" }", "$.multithreaded")]
    [InlineData("[1, 2]", "$")]
    [InlineData("{ \"substeps\": ", "malformed JSON")]
    public void A_bad_value_is_named_by_file_and_path(string json, string expected)
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => PhysicsSettings.Parse(json, "physics.json"));
        Assert.StartsWith("physics.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_configure_layers_the_matrix_and_the_world()
    {
        // Kept so that the finally block can restore the global settings even when an assertion
        // fails.
        PhysicsSettings before = PhysicsSettings.Current;
        try
        {
            PhysicsSettings s = PhysicsSettings.Parse(
                "{ \"layers\": [\"Default\", \"Ground\", \"Debris\"], \"ignoredLayerPairs\": [[\"Debris\", \"Debris\"]], \"gravity\": [0, -20, 0], \"substeps\": 2 }", "t.json");
            s.Apply();
            Assert.Equal(2, LayerMask.NameToLayer("Debris"));
            // Built after Apply so that its world takes the new substep count; it is disposed on
            // leaving the try block, before the old settings return.
            using var rig = new PhysicsRig();
            // Layer numbers are positions in the list, so Debris is 2 and Ground is 1; the listed
            // pair is ignored and the unlisted one still collides.
            Assert.True(Bumblefest.Engine.Physics.Physics.GetIgnoreLayerCollision(2, 2));
            Assert.False(Bumblefest.Engine.Physics.Physics.GetIgnoreLayerCollision(1, 2));
            Assert.Equal(2, rig.World.JitterWorld.SubstepCount);
            Assert.Equal(new Vector3(0, -20, 0), s.Gravity);
        }
        finally
        {
            before.Apply();
        }
    }
}
