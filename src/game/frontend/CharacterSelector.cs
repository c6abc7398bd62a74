using Bumblefest.Engine.Packages.Appearance;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Frontend;

/// <summary>The menu's skin browser state: the catalogue that bounds the index and the skin index shown.</summary>
[Serializable]
public sealed class CharacterSelector
{
    /// <summary>Appearance presets of the character kit; nothing reads them yet.</summary>
    public List<AppearancePreset> myChars = new();

    /// <summary>The catalogue whose materials count bounds <see cref="currentChar"/>.</summary>
    public SkinsManager? mySkins;

    /// <summary>The skin index the browser stands on; the scene's value is where it starts.</summary>
    public int currentChar;
}
