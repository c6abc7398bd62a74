using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// Turns keys and pad buttons and axes into the ragdoll characters' digital flags: two keyboard layouts,
/// a pad reader addressed by a name suffix ("_1", "_2"), menu keys and the start buttons. Every reading
/// operation is static; one instance lives for the whole process as the registered <see cref="instance"/>.
/// The in-and-out flags of the reading operations are passed by reference: a flag already true stays true.
/// </summary>
public sealed class InputReader : Behaviour
{
    /// <summary>Pad axes beyond this (strictly) count as pushed; the closed interval [−0.25, 0.25] is centred.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>The single live reader, or null until one is created.</summary>
    public static InputReader? instance;

    public static KeyCode keyPlayer1Fire = KeyCode.T;
    public static KeyCode keyPlayer1Special = KeyCode.Y;
    public static KeyCode keyPlayer1Up = KeyCode.W;
    public static KeyCode keyPlayer1Down = KeyCode.S;
    public static KeyCode keyPlayer1Left = KeyCode.A;
    public static KeyCode keyPlayer1Right = KeyCode.D;
    public static KeyCode keyPlayer2Fire = KeyCode.Comma;
    public static KeyCode keyPlayer2Special = KeyCode.Period;
    public static KeyCode keyPlayer2Up = KeyCode.UpArrow;
    public static KeyCode keyPlayer2Down = KeyCode.DownArrow;
    public static KeyCode keyPlayer2Left = KeyCode.LeftArrow;
    public static KeyCode keyPlayer2Right = KeyCode.RightArrow;

    /// <summary>Clears the eight flags, then reads controller 0 (player 1's keys and pad "_1") or 1 (player 2's keys and pad "_2"); others read nothing.</summary>
    public static void GetInput(int controllerNum, out bool up, out bool down, out bool left, out bool right, out bool fire, out bool jump, out bool dash, out bool special)
    {
        up = down = left = right = fire = jump = dash = special = false;
        if (controllerNum == 0)
        {
            GetKeyboard1Input(ref up, ref down, ref left, ref right, ref fire, ref jump, ref dash, ref special);
            ReadPad(PadNames.First, ref up, ref down, ref left, ref right, ref fire, ref jump, ref dash, ref special);
        }
        else if (controllerNum == 1)
        {
            GetKeyboard2Input(ref up, ref down, ref left, ref right, ref fire, ref jump, ref dash, ref special);
            ReadPad(PadNames.Second, ref up, ref down, ref left, ref right, ref fire, ref jump, ref dash, ref special);
        }
    }

    /// <summary>ORs player 1's held keys into fire, special, up, down, left and right; jump and dash are left as they are.</summary>
    public static void GetKeyboard1Input(ref bool up, ref bool down, ref bool left, ref bool right, ref bool fire, ref bool jump, ref bool dash, ref bool special) =>
        ReadKeys(keyPlayer1Fire, keyPlayer1Special, keyPlayer1Up, keyPlayer1Down, keyPlayer1Left, keyPlayer1Right, ref up, ref down, ref left, ref right, ref fire, ref special);

    /// <summary>ORs player 2's held keys into fire, special, up, down, left and right; jump and dash are left as they are.</summary>
    public static void GetKeyboard2Input(ref bool up, ref bool down, ref bool left, ref bool right, ref bool fire, ref bool jump, ref bool dash, ref bool special) =>
        ReadKeys(keyPlayer2Fire, keyPlayer2Special, keyPlayer2Up, keyPlayer2Down, keyPlayer2Left, keyPlayer2Right, ref up, ref down, ref left, ref right, ref fire, ref special);

    /// <summary>ORs the state of the pad with this name suffix into the flags.</summary>
    public static void GetXBoxControllerInput(string controllerIDString, ref bool up, ref bool down, ref bool left, ref bool right, ref bool fire, ref bool jump, ref bool dash, ref bool special)
    {
        ArgumentNullException.ThrowIfNull(controllerIDString);
        ReadPad(PadNames.For(controllerIDString), ref up, ref down, ref left, ref right, ref fire, ref jump, ref dash, ref special);
    }

    /// <summary>The arrows, Return (accept) and Escape (decline), each true when it went down this frame; true if any did.</summary>
    public static bool GetMenuInputStandardKeys(out bool up, out bool down, out bool left, out bool right, out bool accept, out bool decline)
    {
        up = Input.GetKeyDown(KeyCode.UpArrow);
        down = Input.GetKeyDown(KeyCode.DownArrow);
        left = Input.GetKeyDown(KeyCode.LeftArrow);
        right = Input.GetKeyDown(KeyCode.RightArrow);
        accept = Input.GetKeyDown(KeyCode.Return);
        decline = Input.GetKeyDown(KeyCode.Escape);
        return up || down || left || right || accept || decline;
    }

    /// <summary>2, 3, 4 or 5 for the first of "Start_1" to "Start_4" that went down this frame; −1 for none.</summary>
    public static int GetControllerPressingStart()
    {
        if (Input.GetButtonDown("Start_1"))
        {
            return 2;
        }

        if (Input.GetButtonDown("Start_2"))
        {
            return 3;
        }

        if (Input.GetButtonDown("Start_3"))
        {
            return 4;
        }

        return Input.GetButtonDown("Start_4") ? 5 : -1;
    }

    public static bool GetKeyDown(KeyCode key) => Input.GetKeyDown(key);

    public static bool GetButtonDown(string button) => Input.GetButtonDown(button);

    /// <summary>Input is never held back.</summary>
    public static bool IsBlocked() => false;

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    private static void ReadKeys(KeyCode fireKey, KeyCode specialKey, KeyCode upKey, KeyCode downKey, KeyCode leftKey, KeyCode rightKey,
        ref bool up, ref bool down, ref bool left, ref bool right, ref bool fire, ref bool special)
    {
        fire = fire || Input.GetKey(fireKey);
        special = special || Input.GetKey(specialKey);
        up = up || Input.GetKey(upKey);
        down = down || Input.GetKey(downKey);
        left = left || Input.GetKey(leftKey);
        right = right || Input.GetKey(rightKey);
    }

    private static void ReadPad(PadNames pad, ref bool up, ref bool down, ref bool left, ref bool right, ref bool fire, ref bool jump, ref bool dash, ref bool special)
    {
        fire = fire || Input.GetButton(pad.X);
        jump = jump || Input.GetButtonDown(pad.A);
        special = special || Input.GetButtonDown(pad.B);

        // The stick reads negative when pushed up, the D-pad positive.
        up = up || Input.GetAxisRaw(pad.DPadY) > DeadZone || Input.GetAxisRaw(pad.StickY) < -DeadZone;
        down = down || Input.GetAxisRaw(pad.DPadY) < -DeadZone || Input.GetAxisRaw(pad.StickY) > DeadZone;
        left = left || Input.GetAxisRaw(pad.DPadX) < -DeadZone || Input.GetAxisRaw(pad.StickX) < -DeadZone;
        right = right || Input.GetAxisRaw(pad.DPadX) > DeadZone || Input.GetAxisRaw(pad.StickX) > DeadZone;
        dash = dash || Input.GetAxisRaw(pad.TriggerRight) > DeadZone || Input.GetAxisRaw(pad.TriggerLeft) > DeadZone;
    }
}
