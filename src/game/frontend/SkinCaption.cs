using Bumblefest.Engine.Core;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The line under the menu's display character: the shown skin's name and its number out of all, e.g.
/// "SUNNY  1/8". The text is rebuilt only when the skin changes.
/// </summary>
public sealed class SkinCaption : Behaviour
{
    public SkinLoader? loader;
    public Label? label;

    /// <summary>Skin names by index; a skin without one is called by its number alone.</summary>
    public List<string> names = new();

    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (loader == null || label == null || loader.Shown == _shown)
        {
            return;
        }

        _shown = loader.Shown;
        label.Text = Caption(_shown, loader.materials.Count, names);
    }

    /// <summary>The caption of skin <paramref name="index"/> of <paramref name="count"/>; empty before any skin shows.</summary>
    public static string Caption(int index, int count, IReadOnlyList<string> names)
    {
        if (index < 0)
        {
            return string.Empty;
        }

        string number = $"{index + 1}/{count}";
        return index < names.Count && !string.IsNullOrWhiteSpace(names[index]) ? $"{names[index].ToUpperInvariant()}  {number}" : $"SKIN {number}";
    }
}
