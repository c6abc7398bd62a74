/*
 * Checks that asking for an unbound axis or button returns zero or false and logs a warning once
 * per name. Each test uses a rig with an empty script, so the values come from no input and the
 * warnings only from the names asked for.
 */
using Bumblefest.Engine.Input;
using InputApi = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Tests.Input;

public class MissingNameWarningTests
{
    [Fact]
    public void An_unknown_name_warns_once_however_often_it_is_asked_for()
    {
        using var rig = new InputRig(new InputScript());
        for (int f = 0; f < 5; f++)
        {
            rig.Step();
            Assert.Equal(0f, InputApi.GetAxis("Horizntal"));
            Assert.Equal(0f, InputApi.GetAxisRaw("Horizntal"));
            Assert.False(InputApi.GetButtonDown("Fire9"));
            Assert.Equal(0f, InputApi.GetAxis("Mouse Z"));
        }

        // Five frames of four lookups make twenty calls but only three names, since GetAxis and
        // GetAxisRaw share the warning for "Horizntal".
        Assert.Equal(3, rig.Warnings.Count);
        Assert.Contains(rig.Warnings, w => w.Contains("axis \"Horizntal\"", StringComparison.Ordinal));
        Assert.Contains(rig.Warnings, w => w.Contains("button \"Fire9\"", StringComparison.Ordinal));
        Assert.Contains(rig.Warnings, w => w.Contains("axis \"Mouse Z\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Names_asked_for_before_the_first_frame_warn_only_when_nothing_binds_them()
    {
        using var rig = new InputRig(new InputScript());
        Assert.Equal(0f, InputApi.GetAxis("Horizontal"));
        Assert.False(InputApi.GetButton("A_1"));
        Assert.Empty(rig.Warnings);
        Assert.Equal(0f, InputApi.GetAxis("Horizntal"));
        // The rig has not stepped yet, so an unknown name is reported even before the first frame.
        Assert.Single(rig.Warnings);
    }
}
