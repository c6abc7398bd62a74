using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// A ragdoll character's input: once per frame it keeps the last frame's flags and samples
/// <see cref="InputReader"/> for <see cref="controllerID"/> (0 player 1's keys and pad, 1 player 2's;
/// 2 to 4 read nothing, nor does anything above 4), so that presses and releases can be told from holds.
/// </summary>
public sealed class CharacterInput : Behaviour
{
    /// <summary>Which input source this character reads.</summary>
    public int controllerID;

    [ContentIgnore] public bool left;
    [ContentIgnore] public bool right;
    [ContentIgnore] public bool up;
    [ContentIgnore] public bool down;

    /// <summary>Fire, a held level from keys and pad alike.</summary>
    [ContentIgnore] public bool fire;
    [ContentIgnore] public bool special;

    /// <summary>The pad's jump button, already a press event.</summary>
    [ContentIgnore] public bool jump;

    /// <summary>The pad's dash (triggers); nothing reads it yet.</summary>
    [ContentIgnore] public bool extra;

    [ContentIgnore] public bool wasJump;
    [ContentIgnore] public bool wasFire;
    [ContentIgnore] public bool wasSpecial;
    [ContentIgnore] public bool wasUp;
    [ContentIgnore] public bool wasLeft;
    [ContentIgnore] public bool wasRight;

    /// <summary>A pad jump press, or up newly pressed.</summary>
    public bool Jump() => (jump && !wasJump) || (up && !wasUp);

    public bool PressFire() => fire && !wasFire;

    public bool ReleaseFire() => !fire && wasFire;

    public bool HoldFire() => fire;

    public bool PressSpecial() => special && !wasSpecial;

    public bool ReleaseSpecial() => !special && wasSpecial;

    public bool PressLeft() => left && !wasLeft;

    public bool PressRight() => right && !wasRight;

    public bool HoldLeft() => left && !right;

    public bool HoldRight() => right && !left;

    public bool HoldUp() => up && !down;

    public bool HoldDown() => down && !up;

    /// <summary>Shifts this frame's flags into the last frame's and samples afresh.</summary>
    public void Sample()
    {
        wasLeft = left;
        wasRight = right;
        wasFire = fire;
        wasSpecial = special;
        wasJump = jump;
        wasUp = up;
        left = right = up = down = fire = special = jump = extra = false;
        if (controllerID <= 4)
        {
            InputReader.GetInput(controllerID, out up, out down, out left, out right, out fire, out jump, out extra, out special);
        }
    }

    protected override void Update() => Sample();
}
