/*
 * Exercises SimpleMusicPlayer inside a headless scene made by SceneRunner. The smaller tests build
 * a Rig, which wires an audio source, a title label and the player together and then steps one
 * frame so that set-up has run before the first assertion. From there they drive the player by
 * direct calls or by simulated keys, and read back its index, the source's clip and playing state,
 * and the label text. The last test loads the "ball" scene instead and checks the player wired up
 * there.
 */
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Effects;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>The playlist player: wrapping steps, switching while playing, empty entries and lists, and its keys.</summary>
public sealed class MusicPlayerTests
{
    /// <summary>
    /// Expected indexes in the tests count into this array, and its first two entries must also
    /// match the start of the playlist in the "ball" scene.
    /// </summary>
    private static readonly string[] Tracks = { "music/sunny_meadow", "music/bouncy_castle", "music/picnic_parade" };

    private sealed class Rig
    {
        /// <summary>
        /// The source goes on the same object as the player, because set-up takes the source it
        /// finds there. The list is filled after the player is added, so the first title can only
        /// appear during the closing step. A null track becomes an empty playlist entry.
        /// </summary>
        public Rig(SceneRunner run, params string?[] tracks)
        {
            GameObject go = run.Create("Music");
            Source = go.AddComponent<AudioSource>();
            Source.PlayOnAwake = false;
            Source.Loop = true;
            Title = run.Create("Title").AddComponent<Label>();
            // A text that no track has, so a test can tell an untouched title from one the player
            // wrote.
            Title.Text = "none";
            Player = go.AddComponent<SimpleMusicPlayer>();
            Player.displayText = Title;
            foreach (string? t in tracks)
            {
                Player.list.Add(t == null ? null : AudioClips.Get(t));
            }

            run.Step();
        }

        public AudioSource Source { get; }

        public Label Title { get; }

        public SimpleMusicPlayer Player { get; }
    }

    [Fact]
    public void Set_up_takes_the_own_source_and_shows_the_first_title_without_playing()
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run, Tracks);

        Assert.Same(rig.Source, rig.Player.audioSource);
        Assert.Equal(Tracks[0], rig.Title.Text);
        Assert.False(rig.Source.IsPlaying);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(0, -1, 2)]
    [InlineData(1, -1, 0)]
    public void Steps_wrap_round_the_list_and_only_change_the_title_while_nothing_plays(int from, int by, int to)
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run, Tracks);
        // Play then Stop leaves the selection at the starting index with nothing sounding. From 2,
        // Next must then give 0, and from 0, Prev must give 2.
        rig.Player.Play(from);
        rig.Player.Stop();

        if (by > 0)
        {
            rig.Player.Next();
        }
        else
        {
            rig.Player.Prev();
        }

        Assert.Equal(to, rig.Player.index);
        Assert.Equal(Tracks[to], rig.Title.Text);
        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void A_step_while_music_plays_switches_at_once()
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run, Tracks);
        rig.Player.Play();
        // Moves the clip's time off zero, so the later check for time 0 proves that the new track
        // started from its beginning.
        run.StepSeconds(1f);

        rig.Player.Prev();

        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(Tracks[2], rig.Source.Clip!.Name);
        Assert.Equal(0f, rig.Source.Time, 3);
        Assert.Equal(Tracks[2], rig.Title.Text);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(1)]
    public void Playing_an_entry_out_of_range_or_empty_stops_and_keeps_selection_and_title(int entry)
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run, Tracks[0], null, Tracks[2]);
        // Gives the player a selection, a title and a playing source to lose. Entries -1 and 3 lie
        // outside 0 to 2, and entry 1 is the null one; each must stop the sound yet leave index 2
        // selected.
        rig.Player.Play(2);

        rig.Player.Play(entry);

        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(2, rig.Player.index);
        Assert.Equal(Tracks[2], rig.Title.Text);
    }

    [Fact]
    public void With_an_empty_list_steps_select_zero_and_what_plays_keeps_playing()
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run);
        // The clip is set on the source directly, since the player has no list to take one from.
        rig.Source.Clip = AudioClips.Get(Tracks[1]);
        rig.Source.Play();

        rig.Player.Next();
        rig.Player.Prev();
        rig.Player.Play();

        Assert.Equal(0, rig.Player.index);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal("none", rig.Title.Text);
    }

    [Theory]
    [InlineData(new[] { KeyCode.UpArrow }, 1, false)]
    [InlineData(new[] { KeyCode.DownArrow }, 2, false)]
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Escape }, 1, false)]
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.Escape }, 2, false)]
    [InlineData(new[] { KeyCode.Escape }, 0, true)]
    public void Keys_act_on_release_one_per_frame_next_first(KeyCode[] keys, int index, bool quits)
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run, Tracks);
        foreach (KeyCode k in keys)
        {
            run.Press(k);
        }

        // A frame with the keys held must change nothing, which separates acting on release from
        // acting on press.
        run.Step();
        Assert.Equal(0, rig.Player.index);
        // The keys are all released within one frame, so only one may act. Up wins over Down and
        // gives 1; Down wins over Escape and wraps from 0 to 2; Escape quits only when released
        // alone.
        foreach (KeyCode k in keys)
        {
            run.Release(k);
        }

        run.Step();

        Assert.Equal(index, rig.Player.index);
        Assert.Equal(quits, Application.QuitRequested);
    }

    [Fact]
    public void The_ball_yard_plays_its_music_and_steps_it_with_page_up_and_page_down()
    {
        using var run = SceneRunner.ForGame();
        run.Load("ball");
        run.Step();
        // This scene's player answers to Page Up and Page Down rather than the arrow keys used
        // with the Rig, and it is already playing after the first frame.
        SimpleMusicPlayer player = GameObject.Find("Music")!.GetComponent<SimpleMusicPlayer>()!;
        Label title = player.displayText!;
        Assert.Equal(Tracks[0], title.Text);
        Assert.True(player.audioSource!.IsPlaying);

        run.Press(KeyCode.PageUp);
        run.Step();
        run.Release(KeyCode.PageUp);
        run.Step();
        Assert.Equal(Tracks[1], title.Text);
        Assert.Equal(Tracks[1], player.audioSource.Clip!.Name);

        run.Press(KeyCode.PageDown);
        run.Step();
        run.Release(KeyCode.PageDown);
        run.Step();
        Assert.Equal(Tracks[0], player.audioSource.Clip!.Name);
        Assert.True(player.audioSource.IsPlaying);
    }
}
