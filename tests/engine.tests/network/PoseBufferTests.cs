using System.Numerics;
using Bumblefest.Engine.Network;

namespace Bumblefest.Engine.Tests.Network;

/// <summary>Where a remote object is shown between the poses that came in.</summary>
public sealed class PoseBufferTests
{
    private static PoseSample At(float time, float x) => new(time, new Vector3(x, 0f, 0f), Quaternion.Identity);

    [Theory]
    [InlineData(10.15, 1.5f)] // halfway between the poses of 10.1 and 10.2 (shown 0.1 s behind, the owner's clock 10 s ahead)
    [InlineData(10.30, 3.0f)] // past the newest: held there
    [InlineData(9.00, 0.0f)] // before the oldest: the oldest
    public void A_sample_lies_between_the_two_poses_around_the_shown_moment(double now, float x)
    {
        var b = new PoseBuffer();
        for (int i = 0; i <= 3; i++)
        {
            // The owner's clock runs 10 s ahead of ours; every pose arrives at once.
            b.Add(At(20f + (i * 0.1f), i), arrival: 10.0 + (i * 0.1));
        }

        Assert.True(b.Sample(now + 0.1, 0.1f, out Vector3 p, out _));
        Assert.Equal(x, p.X, 3);
    }

    [Fact]
    public void A_pose_older_than_the_newest_is_ignored_and_a_late_one_does_not_drag_the_clock()
    {
        var b = new PoseBuffer();
        Assert.True(b.Add(At(1.0f, 1f), 0.0));
        Assert.False(b.Add(At(0.9f, 9f), 0.01));
        Assert.True(b.Add(At(1.1f, 2f), 0.5)); // 0.4 s late
        Assert.Equal(2f, b.Newest.Position.X);

        // Shown 0.1 s behind at our 0.25: the owner's 1.15 (past the newest, held at 2) on the first pose's clock; the
        // late pose may pull the clock back by a quarter of its lateness at most (the owner's 1.05, halfway). Taken
        // whole, the lateness would show the owner's 0.75 (held at the oldest, 1).
        Assert.True(b.Sample(0.25, 0.1f, out Vector3 p, out _));
        Assert.InRange(p.X, 1.5f, 2f);
    }
}
