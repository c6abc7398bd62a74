namespace Bumblefest.Game.Art.Sounds;

/// <summary>
/// A voice for the sequencer: an oscillator (with a pulse width for squares), an envelope, a level, vibrato
/// (depth in semitones, rate in Hz), a one-pole low-pass cutoff in Hz (0: none) and a pitch drop in semitones over
/// the first <see cref="DropTime"/> seconds (drums).
/// </summary>
public sealed record Instrument(
    Waveform Wave,
    Envelope Envelope,
    float Level,
    float Duty = 0.5f,
    float VibratoDepth = 0f,
    float VibratoRate = 5.5f,
    float Cutoff = 0f,
    float Drop = 0f,
    float DropTime = 0.1f,
    Waveform? Layer = null,
    float LayerLevel = 0f,
    float LayerOctave = 0f);
