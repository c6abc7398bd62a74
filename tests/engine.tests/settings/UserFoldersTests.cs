/*
 * Checks that UserFolders.Root prefers a rooted XDG folder, then the home folder with the given
 * tail, then a per-user temporary folder.
 */
using Bumblefest.Engine.Settings;

namespace Bumblefest.Engine.Tests.Settings;

public sealed class UserFoldersTests
{
    [Theory]
    [InlineData("/xdg/state", "/home/bee", "/xdg/state")]
    [InlineData(null, "/home/bee", "/home/bee/.local/state")]
    [InlineData("", "/home/bee", "/home/bee/.local/state")]
    [InlineData("relative/state", "/home/bee", "/home/bee/.local/state")]
    [InlineData(null, null, "TEMP")]
    [InlineData(null, "", "TEMP")]
    [InlineData(null, ".", "TEMP")]
    public void Files_never_land_under_the_working_folder(string? xdg, string? home, string expected)
    {
        string root = UserFolders.Root(xdg, home, Path.Combine(".local", "state"));

        Assert.True(Path.IsPathRooted(root), root);
        // "TEMP" stands for a path that depends on machine and user, so it is built here.
        Assert.Equal(expected == "TEMP" ? Path.Combine(Path.GetTempPath(), "bumblefest-" + Environment.UserName, ".local", "state") : expected, root);
    }
}
