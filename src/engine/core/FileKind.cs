namespace Bumblefest.Engine.Core;

/// <summary>What stands at a path, as far as a reader of files cares.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,

    /// <summary>A FIFO, socket or device: reading it may block or never end, replacing it loses it.</summary>
    Special,
}

/// <summary>Tells a path's <see cref="FileKind"/> without opening it (opening a FIFO blocks).</summary>
public static class FileKinds
{
    private const int RegularBits = 0x8000;
    private const int FolderBits = 0x4000;
    private const int CharacterDeviceBits = 0x2000;

    /// <summary>Whether a path names a character device (/dev/null, a terminal), links followed.</summary>
    public static bool IsCharacterDevice(string path) => NativeStat.TypeBits(path) == CharacterDeviceBits;

    /// <summary>The kind of what a path names, links followed.</summary>
    public static FileKind Of(string path)
    {
        if (NativeStat.TypeBits(path) is int bits)
        {
            return bits switch
            {
                RegularBits => FileKind.Regular,
                FolderBits => FileKind.Folder,
                _ => FileKind.Special,
            };
        }

        if (Directory.Exists(path))
        {
            return FileKind.Folder;
        }

        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }
}
