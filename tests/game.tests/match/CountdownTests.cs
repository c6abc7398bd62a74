namespace Bumblefest.Game.Tests.Match;

/// <summary>The countdown before play and what play's start switches on.</summary>
public sealed class CountdownTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    public void The_display_reads_three_two_one_for_about_a_second_each_then_play_starts_with_everyone_enabled(float frameTime)
    {
        using var rig = new MatchRig(bots: 3, bodies: false, frameTime: frameTime);
        rig.Load(2);
        var shown = new List<(string Text, int Frames)>();
        int frames = 0;
        while (!rig.Manager.GameStarted)
        {
            Assert.All(rig.Bots, b => Assert.False(b.Enabled));
            Assert.False(rig.PlayerControls.Enabled);
            Assert.True(rig.Countdown.GameObject.ActiveSelf);
            Assert.True(frames < 1000, "play never started");
            rig.Run.Step();
            frames++;
            if (rig.Manager.GameStarted)
            {
                break;
            }

            string text = rig.Countdown.Text;
            if (shown.Count > 0 && shown[^1].Text == text)
            {
                shown[^1] = (text, shown[^1].Frames + 1);
            }
            else
            {
                shown.Add((text, 1));
            }
        }

        Assert.Equal(new[] { "3", "2", "1" }, shown.ConvertAll(s => s.Text));
        // "1" stays up until the frame that starts play, so it may last up to two frames longer.
        foreach ((string _, int n) in shown)
        {
            Assert.InRange(n * frameTime, 1f - (1.01f * frameTime), 1f + (2.01f * frameTime));
        }

        // Play starts on the first frame that begins with the clock at 1 or less: three seconds of frames, then one.
        Assert.InRange(frames * frameTime, 3f + (0.99f * frameTime), 3f + (2.01f * frameTime));
        Assert.False(rig.Countdown.GameObject.ActiveSelf);
        Assert.All(rig.Bots, b => Assert.True(b.Enabled));
        Assert.True(rig.PlayerControls.Enabled);
    }

    [Fact]
    public void Play_start_switches_on_the_steering_of_inactive_bots_too()
    {
        using var rig = new MatchRig(bots: 2, bodies: false)
        {
            Configure = r => r.Bots[1].GameObject.SetActive(false),
        };
        rig.Load(2);
        rig.StartPlay();

        Assert.True(rig.Bots[0].Enabled);
        Assert.True(rig.Bots[1].Enabled);
        Assert.True(rig.PlayerControls.Enabled);
    }
}
