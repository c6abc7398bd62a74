using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Tests.Match;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>The rotation lock: a hard hit unfreezes it, three seconds of tilt in total freeze it again.</summary>
public sealed class RotationLockTests
{
    [Theory]
    [InlineData(0f, 0f, 1.5625f, true, true)]
    [InlineData(0f, 0f, 1.5625f, false, false)]
    [InlineData(0f, 0f, 1.5626f, true, false)]
    [InlineData(0f, 1.2f, 1.2f, true, false)]
    [InlineData(0f, -1.4f, 0f, true, true)]
    [InlineData(0f, 0f, 1.4f, false, false)]
    public void A_hit_unfreezes_the_rotation_only_when_its_impulse_over_the_step_is_above_100(float x, float y, float z, bool frozenBefore, bool frozenAfter)
    {
        using var rig = new MatchRig(bots: 1);
        rig.Load(2);
        rig.StartPlay();

        // A step of 1/64 s makes impulse ÷ step exact: 1.5625 N·s is a force of exactly 100.
        Time.FixedDeltaTime = 1f / 64f;
        Rigidbody rb = MatchRig.Body(rig.Player);
        rb.FreezeRotation = frozenBefore;
        Collider bot = rig.Bots[0].GameObject.GetComponent<Collider>()!;
        rig.Player.GameObject.SendCollisionEnter(MatchRig.Hit(bot, new Vector3(x, y, z), rig.Player.Transform.Position));

        Assert.Equal(frozenAfter, rb.FreezeRotation);
    }

    [Theory]
    [InlineData(8f, false)]
    [InlineData(0.03f, true)]
    public void Two_capsules_bumping_hard_unfreeze_each_other_and_a_soft_touch_does_not(float speed, bool staysFrozen)
    {
        using var rig = new MatchRig(bots: 1);
        rig.Load(2);
        rig.StartPlay();
        MatchRig.Launch(rig.Player, new Vector3(0f, 1f, 0f), Vector3.Zero);
        MatchRig.Launch(rig.Bots[0], new Vector3(speed > 1f ? 3f : 1.01f, 1f, 0f), new Vector3(-speed, 0f, 0f));

        rig.Run.StepUntil(() => MatchRig.Body(rig.Player).Velocity.X < -0.005f, 100, "the bot to reach the player");
        rig.Run.Step();

        Assert.Equal(staysFrozen, MatchRig.Body(rig.Player).FreezeRotation);
        Assert.Equal(staysFrozen, MatchRig.Body(rig.Bots[0]).FreezeRotation);
    }

    [Fact]
    public void Three_seconds_of_tilt_in_total_freeze_it_again_and_upright_time_neither_counts_nor_resets()
    {
        using var rig = new MatchRig(bots: 0);
        rig.Load(2);
        rig.StartPlay();
        Rigidbody rb = MatchRig.Body(rig.Player);

        // The tilts below are held by hand: the controller must not sway the free body back upright meanwhile.
        rig.Player.GetComponent<CharacterController>()!.RecoverAngle = 0f;

        // Any tilt counts, however slight: a twentieth of a degree.
        Quaternion tilted = Quat.Euler(0f, 0f, 0.05f);

        rb.FreezeRotation = false;
        rig.Player.Transform.Rotation = Quaternion.Identity;
        rig.Run.StepSeconds(5f);
        Assert.False(rb.FreezeRotation);

        rig.Player.Transform.Rotation = tilted;
        rig.Run.StepSeconds(2f);
        rig.Player.Transform.Rotation = Quaternion.Identity;
        rig.Run.StepSeconds(1.5f);
        rig.Player.Transform.Rotation = tilted;
        rig.Run.StepSeconds(0.9f);
        Assert.False(rb.FreezeRotation);
        rig.Run.StepSeconds(0.14f);
        Assert.True(rb.FreezeRotation);

        // The count starts again from zero: the next freeze needs three more seconds of tilt.
        // (Frozen again, the controller has been righting the body meanwhile; tilt it once more.)
        rb.FreezeRotation = false;
        rig.Player.Transform.Rotation = tilted;
        rig.Run.StepSeconds(2.9f);
        Assert.False(rb.FreezeRotation);
        rig.Run.StepSeconds(0.14f);
        Assert.True(rb.FreezeRotation);
    }
}
