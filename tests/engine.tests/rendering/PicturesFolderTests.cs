/*
 * Feeds PicturesFolder.Find one lambda that answers variable lookups and one that answers file
 * reads, then compares the folder it picks. The cases show the order tried: the XDG_PICTURES_DIR
 * variable, the same key in user-dirs.dirs, Pictures under the home folder, and the temporary
 * folder when no rooted home is known.
 */
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>Where F12 screenshots land, from the environment and the desktop's user-dirs file.</summary>
public sealed class PicturesFolderTests
{
    /// <summary>
    /// A relative variable counts as unset, and so does a user-dirs entry that is just the home
    /// folder: "$HOME/" gives /home/ann/Pictures/Bumblefest, not /home/ann/Bumblefest.
    /// </summary>
    [Theory]
    [InlineData("/home/ann", null, null, null, "/home/ann/Pictures/Bumblefest")]
    [InlineData("/home/ann", "/data/pics", null, null, "/data/pics/Bumblefest")]
    [InlineData("/home/ann", "$HOME/Bilder", null, null, "/home/ann/Bilder/Bumblefest")]
    [InlineData("/home/ann", "relative/pics", null, null, "/home/ann/Pictures/Bumblefest")]
    [InlineData("/home/ann", null, null, "# made by the desktop\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Photos\"\n", "/home/ann/Photos/Bumblefest")]
    [InlineData("/home/ann", null, "/cfg", "XDG_PICTURES_DIR=\"/srv/shots\"", "/srv/shots/Bumblefest")]
    [InlineData("/home/ann", null, null, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/ann/Pictures/Bumblefest")]
    [InlineData("/home/ann", null, null, "XDG_MUSIC_DIR=\"$HOME/Music\"", "/home/ann/Pictures/Bumblefest")]
    public void The_pictures_folder_follows_the_desktops_settings(string home, string? env, string? configHome, string? userDirs, string expected)
    {
        string? readPath = null;
        string found = PicturesFolder.Find(
            name => name switch
            {
                "HOME" => home,
                "XDG_PICTURES_DIR" => env,
                "XDG_CONFIG_HOME" => configHome,
                _ => null,
            },
            path =>
            {
                readPath = path;
                return userDirs;
            });

        Assert.Equal(expected, found);
        // A variable starting with / or $ settles the answer, so the file lookup is checked only
        // when the variable leaves it open.
        if (env == null || !env.StartsWith('/') && !env.StartsWith('$'))
        {
            Assert.Equal(Path.Combine(configHome ?? home + "/.config", "user-dirs.dirs"), readPath);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not/rooted")]
    public void Without_a_home_folder_screenshots_go_to_the_temporary_folder_not_the_working_one(string? home)
    {
        string found = PicturesFolder.Find(name => name == "HOME" ? home : null, _ => null);

        Assert.Equal(Path.Combine(Path.GetTempPath(), PicturesFolder.AppFolder), found);
    }
}
