/*
 * Loads matches with a chosen mode, skin lists and stored preferences, lets the contestants set
 * up, and inspects what they ended up wearing and showing. Preferences and tags have to be written
 * before set-up runs, since the tests look at its result and not at later changes. Skins are
 * compared by reference against the rig's lists or the scene's own material and sprite.
 */
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Tests.Match;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>What a contestant does when it sets up: the manager, its sound, its tag marker, its skin.</summary>
public sealed class ContestantSetUpTests
{
    private static Material? BodyOf(SharedController c) => c.skinObj!.GetComponent<MeshRenderer>()!.Material;

    private static Sprite? FaceOf(SharedController c) => c.faceObj!.GetComponent<SpriteRenderer>()!.Sprite;

    /// <summary>
    /// An expected -1 means the scene's own look stays. Body and face are checked against their own
    /// lists: index 2 with three skins and two faces changes the body only, and index 3 of three is
    /// already off the end.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 3, 0, 0)]
    [InlineData(2, 3, 3, 2, 2)]
    [InlineData(3, 3, 3, -1, -1)]
    [InlineData(-1, 3, 3, -1, -1)]
    [InlineData(2, 3, 2, 2, -1)]
    [InlineData(0, 0, 0, -1, -1)]
    public void The_player_wears_the_stored_skin_and_an_index_off_the_lists_leaves_what_the_scene_gave(int? stored, int skins, int faces, int body, int face)
    {
        using var rig = new MatchRig(bots: 0, bodies: false) { SkinCount = skins, FaceCount = faces };
        // With null nothing is stored, so that row covers the default, index 0.
        if (stored is int s)
        {
            PlayerPrefs.SetInt("PlayerSkin", s);
        }

        rig.Load(2);
        rig.Run.Step();

        Assert.Contains("MY OUTFIT: " + (stored ?? 0), rig.Run.Lines(LogLevel.Info));
        Assert.Same(body < 0 ? MatchRig.SceneBody : rig.Skins.materials[body], BodyOf(rig.Player));
        Assert.Same(face < 0 ? MatchRig.SceneFace : rig.Skins.faces[face], FaceOf(rig.Player));
    }

    [Fact]
    public void Each_bot_dresses_in_a_random_skin_pair_and_does_not_read_the_players_choice()
    {
        using var rig = new MatchRig(bots: 8, bodies: false, seed: 5);
        PlayerPrefs.SetInt("PlayerSkin", 1);
        rig.Load(2);
        rig.StartPlay();

        var worn = new HashSet<int>();
        foreach (AI bot in rig.Bots)
        {
            // IndexOf gives -1 for a material outside the list, which the range check rejects
            // before the index is used to find the matching face.
            int i = rig.Skins.materials.IndexOf(BodyOf(bot));
            Assert.InRange(i, 0, rig.Skins.materials.Count - 1);
            Assert.Same(rig.Skins.faces[i], FaceOf(bot));
            worn.Add(i);
        }

        Assert.True(worn.Count > 1, "every bot wore the same skin");
        // Nine contestants set up, but only one outfit line is logged, so the bots did not take
        // the player's path.
        Assert.Single(rig.Run.Lines(LogLevel.Info), l => l.StartsWith("MY OUTFIT: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void In_the_tag_modes_the_marker_child_shows_exactly_when_the_contestant_holds_a_tag(int gameType, bool tagMode)
    {
        using var rig = new MatchRig(bots: 3, bodies: false);
        rig.Load(gameType);
        bool[] tags = { true, false, true, false };
        var field = new List<SharedController> { rig.Player };
        field.AddRange(rig.Bots);
        for (int i = 0; i < field.Count; i++)
        {
            // Each marker starts the other way round, so set-up has to switch every one of them.
            field[i].hasTag = tags[i];
            field[i].Transform.GetChild(MatchRig.TagChild).GameObject.SetActive(!tags[i]);
        }

        rig.StartPlay();

        for (int i = 0; i < field.Count; i++)
        {
            SharedController c = field[i];
            GameObject marker = c.Transform.GetChild(MatchRig.TagChild).GameObject;
            Assert.Equal(tagMode ? marker : null, c.tagObj);
            // A contestant with a tag starts with its marker off: mode 0 turns it on, while mode 2
            // leaves it off and tagObj null.
            Assert.Equal(tagMode ? tags[i] : !tags[i], marker.ActiveSelf);
            Assert.Same(c.jumpSFX, c.myAudio!.Clip);
            Assert.Same(c.GameObject.GetComponent<AudioSource>(), c.myAudio);
        }
    }
}
