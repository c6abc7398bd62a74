using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// On the match camera: gives its follow camera the framing of the match's mode, when the mode has one (the
/// memory floor frames its whole board). The heading stays as the scene sets it, so steering is unchanged.
/// </summary>
public sealed class MatchCameraFraming : Behaviour
{
    protected override void Start()
    {
        GameManager? manager = GameManager.instance;
        FollowCamera? follow = GetComponent<FollowCamera>();
        if (manager == null || follow == null || manager.Mode.Framing is not CameraFraming framing)
        {
            return;
        }

        follow.Offset = framing.Offset;
        follow.LookOffset = framing.LookOffset;
        follow.FrameTarget = manager.Mode.HolderOf(manager)?.Transform;
        follow.FrameWeight = framing.CourseWeight;
        follow.Snap();
    }
}
