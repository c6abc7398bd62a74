/*
 * Checks the wording of the results screen: ordinals, the title and the detail line for each mode,
 * won and lost. The same table row is put through the span writers, which fill a caller's buffer,
 * and through the methods that return strings, and both must agree with the expected text. The
 * writers are also held to zero allocations once a first pass has warmed them up.
 */
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Tests.Frontend;

public sealed class ResultTextTests
{
    /// <summary>
    /// The last digit picks the ending except when the last two digits are 11, 12 or 13: 21 gives
    /// "21st" and 101 gives "101st", but 111 gives "111th".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(10, "10th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    public void Places_read_as_ordinals(int place, string text) => Assert.Equal(text, ResultText.Ordinal(place));

    /// <summary>
    /// The numbers are game type, seconds, place, field and players left. Times are minutes and
    /// seconds, so 611 reads 10:11, and a negative time reads 0:00. Fruit Drop ranks among the
    /// players left, 21, and not the field of 33.
    /// </summary>
    public static TheoryData<int, bool, int, int, int, int, string, string> Results => new()
    {
        { 2, true, 27, 3, 10, 10, "Obstacle Course: won", "Finished 3rd of 10 in 0:27" },
        { 2, false, 75, 0, 10, 4, "Obstacle Course: lost", "Fell off after 1:15 - 4 of 10 still in" },
        { 4, true, 611, 12, 33, 21, "Fruit Drop: won", "Finished 12th of 21 in 10:11" },
        { 1, true, 69, 0, 10, 3, "Memory Floor: won", "Every round survived in 1:09 - 3 of 10 still in" },
        { 1, false, 5, 0, 10, 9, "Memory Floor: lost", "Fell through after 0:05 - 9 of 10 still in" },
        { 3, true, 66, 0, 65, 1, "Spinning Jump: won", "Every bot fell off - 1:06" },
        { 3, false, -4, 0, 10, 6, "Spinning Jump: lost", "Fell off after 0:00 - 6 of 10 still in" },
        { 0, true, 60, 0, 10, 10, "Multi Tag: won", "Held a tag at the whistle - 1:00" },
        { 0, false, 60, 0, 10, 10, "Multi Tag: lost", "No tag at the whistle - 1:00" },
    };

    /// <summary>The results frame writes both lines into a label's room without making a string.</summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void Result_lines_read_right_and_are_written_without_allocating(int gameType, bool won, int seconds, int place, int field, int left, string title, string line)
    {
        var result = new MatchResult(MatchModes.ForGameType(gameType), won, seconds, place, field, left);
        var label = new Bumblefest.Engine.UI.Label();
        label.Reserve(ResultText.MaxLength);
        Span<char> chars = stackalloc char[ResultText.MaxLength];
        // A first pass takes the first-use costs before measuring starts.
        label.SetText(chars[..ResultText.WriteLine(result, chars)]);
        // Puts a different text in the label, so that the measured calls have a real change to
        // make.
        label.SetText("-");

        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText(chars[..ResultText.WriteTitle(result, chars)]);
        label.SetText(chars[..ResultText.WriteLine(result, chars)]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The label's text and the string versions are read only after the measuring, as building
        // strings there would count as allocation.
        Assert.Equal(line, label.Text);
        Assert.Equal(title, ResultText.Title(result));
        Assert.Equal(line, ResultText.Line(result));
    }
}
