using Bumblefest.Game.Frontend;

namespace Bumblefest.Game.Tests.Frontend;

public sealed class ResultTextTests
{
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
}
