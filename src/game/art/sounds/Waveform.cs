namespace Bumblefest.Game.Art.Sounds;

/// <summary>The oscillator shapes the instruments are built from.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
