using System.Text;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The controls card's lines for moving, jumping, shoving and pausing, written from the bindings in force each
/// time the card shows ("W A S D, arrows, left stick" as shipped; "I A S D, ..." after a rebind). Where no input
/// system runs, the card keeps the text its template gives.
/// </summary>
public sealed class ControlsCardText : Behaviour
{
    public Label? move;
    public Label? jump;
    public Label? shove;
    public Label? pause;

    protected override void OnEnable()
    {
        InputBindings? bindings = ControlBindings.Live;
        if (bindings == null)
        {
            return;
        }

        SetText(move, MoveLine(bindings));
        SetText(jump, ButtonLine(bindings, ControlBindings.Action("Jump")));
        SetText(shove, ButtonLine(bindings, ControlBindings.Action("Shove")));
        SetText(pause, ButtonLine(bindings, ControlBindings.Action("Pause")));
    }

    /// <summary>
    /// The four directions' keys, first keys together ("W A S D"), the four arrows as "arrows", then each pad
    /// that moves: "left stick" for pad 1's stick, "pad 2 D-pad Up D-pad Left ..." for buttons.
    /// </summary>
    public static string MoveLine(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);

        // up, left, down, right: the order "W A S D" is read in
        ControlAction[] order =
        {
            ControlBindings.Action("MoveUp"), ControlBindings.Action("MoveLeft"), ControlBindings.Action("MoveDown"), ControlBindings.Action("MoveRight"),
        };
        var parts = new List<string>();
        for (int device = BindingDevice.Keyboard; device < InputFrame.PadCount; device++)
        {
            var bound = new List<BoundInput>[4];
            int ranks = 0;
            for (int d = 0; d < 4; d++)
            {
                bound[d] = new List<BoundInput>();
                if (ControlBindings.Defines(bindings, order[d]))
                {
                    bindings.GetBound(order[d].Input, order[d].Direction, device, bound[d]);
                }

                ranks = Math.Max(ranks, bound[d].Count);
            }

            for (int r = 0; r < ranks; r++)
            {
                parts.Add(Rank(bound, r, device));
            }
        }

        return parts.Count == 0 ? "None" : string.Join(", ", parts);
    }

    /// <summary>A button's keys, then its pad buttons: "Space, pad A", "L, pad X, pad 2 Y".</summary>
    public static string ButtonLine(InputBindings bindings, ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(action);
        var parts = new List<string>();
        var bound = new List<BoundInput>();
        if (!ControlBindings.Defines(bindings, action))
        {
            return "None";
        }

        for (int device = BindingDevice.Keyboard; device < InputFrame.PadCount; device++)
        {
            bindings.GetBound(action.Input, action.Direction, device, bound);
            foreach (BoundInput input in bound)
            {
                parts.Add(PadPrefix(device) + InputNames.Of(input));
            }
        }

        return parts.Count == 0 ? "None" : string.Join(", ", parts);
    }

    private static string Rank(List<BoundInput>[] bound, int r, int device)
    {
        if (IsArrows(bound, r))
        {
            return "arrows";
        }

        if (IsStick(bound, r, PadAxis.LeftX, PadAxis.LeftY))
        {
            return device == 0 ? "left stick" : PadPrefix(device) + "left stick";
        }

        var text = new StringBuilder(PadPrefix(device));
        for (int d = 0; d < 4; d++)
        {
            if (d > 0)
            {
                text.Append(' ');
            }

            text.Append(r < bound[d].Count ? InputNames.Of(bound[d][r]) : "-");
        }

        return text.ToString();
    }

    private static bool IsArrows(List<BoundInput>[] bound, int r)
    {
        KeyCode[] arrows = { KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.RightArrow };
        for (int d = 0; d < 4; d++)
        {
            if (r >= bound[d].Count || bound[d][r] != BoundInput.OfKey(arrows[d]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsStick(List<BoundInput>[] bound, int r, PadAxis x, PadAxis y)
    {
        for (int d = 0; d < 4; d++)
        {
            if (r >= bound[d].Count || bound[d][r].Kind != BoundInputKind.PadStick || bound[d][r].Axis != (d % 2 == 0 ? y : x))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>"" for the keyboard, "pad " for pad 1 (the one pad most play with), "pad 2 " and on for the others.</summary>
    private static string PadPrefix(int device) => device switch
    {
        BindingDevice.Keyboard => "",
        0 => "pad ",
        _ => $"pad {device + 1} ",
    };

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
