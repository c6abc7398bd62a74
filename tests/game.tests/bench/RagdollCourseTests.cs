/*
 * Feeds a RagdollCourse hand-made chest tilts and jump states and checks its counts of falls and
 * stand-ups. The constructor builds the figure and steps the rig once before the course is
 * attached; after that only the test's own clock moves, so each tilt holds exactly as set.
 */
using System.Numerics;
using Bumblefest.Bench.Ragdoll;
using Bumblefest.Game.Tests.Ragdoll;

namespace Bumblefest.Game.Tests.Bench;

/// <summary>How the ragdoll bench counts falls and stand-ups from a character's chest and jump state.</summary>
public sealed class RagdollCourseTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly RagdollRig _rig = new();
    private readonly RagdollFigure _figure;
    private readonly RagdollCourse _course;
    /// <summary>
    /// Carried over between Watch calls, so the course sees one rising clock across successive
    /// poses.
    /// </summary>
    private float _t;

    public RagdollCourseTests()
    {
        _figure = new RagdollFigure();
        _rig.Step();
        _course = new RagdollCourse(_figure.Root, RagdollCourse.Player1Keys, -1f);
    }

    public void Dispose() => _rig.Dispose();

    private void Watch(float seconds, float tiltDegrees)
    {
        _figure.Chest.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * MathF.PI / 180f);
        for (float end = _t + seconds; _t < end; _t += Frame)
        {
            _course.Watch(_t);
        }
    }

    [Fact]
    public void A_fall_is_a_tilt_past_sixty_degrees_for_over_a_second_outside_a_jump_counted_once()
    {
        Watch(0.9f, 80f);
        Watch(0.5f, 10f);
        // The tilted stretches total 1.8 s, but the upright half second between them restarts the
        // count, so neither passes one second.
        Watch(0.9f, 80f);
        Assert.Equal(0, _course.Falls);
        Watch(3f, 80f);
        Assert.Equal(1, _course.Falls);
        _figure.Movement.inAir = true;
        Watch(0.2f, 10f);
        Watch(2f, 90f);
        Assert.Equal(1, _course.Falls);
    }

    [Theory]
    [InlineData(2.5f, 1)]
    [InlineData(3.5f, 0)]
    public void A_stand_up_is_upright_again_within_three_seconds_of_getting_up(float lyingAfterGetUp, int standUps)
    {
        _figure.Movement.inAir = true;
        Watch(1f, 90f);
        // The three seconds run from here; the second spent lying in the air does not count
        // against them.
        _figure.Movement.inAir = false;
        Watch(lyingAfterGetUp, 90f);
        Watch(1f, 5f);
        Assert.Equal(standUps, _course.StandUps);
    }
}
