using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Effects;

/// <summary>
/// Background music from a playlist on one audio source: <see cref="nextKey"/> and <see cref="prevKey"/> step
/// through the list (each on release), the current clip's name shows in <see cref="displayText"/>, Escape quits.
/// The operations can be bound to UI buttons too. Nothing plays until <see cref="Play()"/>, unless the source
/// plays on its own.
/// </summary>
public sealed class SimpleMusicPlayer : Behaviour
{
    public KeyCode nextKey = KeyCode.UpArrow;

    public KeyCode prevKey = KeyCode.DownArrow;

    /// <summary>Where the current clip's name shows; optional.</summary>
    public Label? displayText;

    /// <summary>The source that plays the music; when empty, the one on this object.</summary>
    public AudioSource? audioSource;

    /// <summary>The playlist; entries may be empty.</summary>
    public List<AudioClip?> list = new();

    /// <summary>The selected entry.</summary>
    public int index { get; private set; }

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();

        // What this plays is music: the music volume governs it.
        if (audioSource != null)
        {
            audioSource.Bus = AudioBus.Music;
        }

        DisplayTitle();
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(nextKey))
        {
            Next();
        }
        else if (Input.GetKeyUp(prevKey))
        {
            Prev();
        }
        else if (Input.GetKeyUp(KeyCode.Escape))
        {
            Application.Quit();
        }
    }

    /// <summary>Selects the next entry (after the last, the first); plays it if music is playing, else shows its title.</summary>
    public void Next() => Step(1);

    /// <summary>Selects the previous entry (before the first, the last); plays it if music is playing, else shows its title.</summary>
    public void Prev() => Step(-1);

    /// <summary>Stops the current clip and plays entry <paramref name="i"/>, making it the selection; out of range or empty, the music stays stopped.</summary>
    public void Play(int i)
    {
        if (audioSource == null || list == null || list.Count == 0)
        {
            return;
        }

        Stop();
        if (i < 0 || i >= list.Count || list[i] is not { } clip)
        {
            return;
        }

        audioSource.Clip = clip;
        audioSource.Play();
        index = i;
        DisplayTitle();
    }

    public void Play() => Play(index);

    public void Stop()
    {
        if (audioSource != null && list is { Count: > 0 } && audioSource.IsPlaying)
        {
            audioSource.Stop();
        }
    }

    /// <summary>Shows the selected clip's name; leaves the text as it was when there is none.</summary>
    public void DisplayTitle()
    {
        if (displayText != null && list != null && index >= 0 && index < list.Count && list[index] is { } clip)
        {
            displayText.Text = clip.Name;
        }
    }

    private void Step(int by)
    {
        index = Wrap(index + by, list?.Count ?? 0);
        if (audioSource != null && audioSource.IsPlaying)
        {
            Play(index);
        }
        else
        {
            DisplayTitle();
        }
    }

    /// <summary>k modulo n, floored, in 32-bit floats; an empty list gives 0 rather than dividing by zero.</summary>
    private static int Wrap(int k, int n)
    {
        if (n <= 0)
        {
            return 0;
        }

        float w = k - (MathF.Floor(k / (float)n) * n);
        return (int)Math.Clamp(w, 0f, n);
    }
}
