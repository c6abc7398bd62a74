/*
 * Drives a load error notice through an engine runtime frame by frame, and checks that its
 * prefixed text appears and is gone once its display time has passed.
 */
using Bumblefest.App;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Tests.App;

public sealed class LoadErrorNoticeTests
{
    [Fact]
    public void A_failed_load_shows_where_and_what_for_a_while_then_clears()
    {
        using var runtime = new EngineRuntime();
        var notice = new LoadErrorNotice(runtime);
        runtime.AddSystem(notice);
        Assert.Null(notice.Showing);

        notice.Show("scenes/x.scene.json: $.objects[0].name (line 3, byte 9): a string holds invalid UTF-8 or a lone surrogate");
        runtime.Frame(1f / 60f);
        Assert.Equal("Could not load scenes/x.scene.json: $.objects[0].name (line 3, byte 9): a string holds invalid UTF-8 or a lone surrogate", notice.Showing);

        // Seconds * 60 frames cover the display time; two more absorb the cast's truncation and
        // float rounding.
        for (int i = 0; i < (int)(LoadErrorNotice.Seconds * 60f) + 2; i++)
        {
            runtime.Frame(1f / 60f);
        }

        Assert.Null(notice.Showing);
    }
}
