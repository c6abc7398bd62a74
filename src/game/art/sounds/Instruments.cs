/*
 * Holds fixed voice presets that the tracks hand to Song.Note or Song.Line, which pass them to
 * Synth.AddNote for rendering. The records are immutable and shared, so changing one alters that
 * voice in each track using it. Song.Finish rescales the whole mix, so the levels matter as a
 * balance between voices.
 */
namespace Bumblefest.Game.Art.Sounds;

/// <summary>The band: the voices the music tracks are played on.</summary>
public static class Instruments
{
    public static readonly Instrument Lead = new(Waveform.Square, new Envelope(0.01f, 0.12f, 0.65f, 0.08f), 0.30f,
        Duty: 0.25f, VibratoDepth: 0.15f, Cutoff: 4200f);

    public static readonly Instrument Flute = new(Waveform.Sine, new Envelope(0.04f, 0.1f, 0.8f, 0.1f), 0.42f,
        VibratoDepth: 0.2f, VibratoRate: 5f, Layer: Waveform.Triangle, LayerLevel: 0.25f, LayerOctave: 1f);

    public static readonly Instrument Bell = new(Waveform.Sine, new Envelope(0.002f, 0.45f, 0f, 0.3f), 0.28f,
        Layer: Waveform.Sine, LayerLevel: 0.35f, LayerOctave: 2f);

    public static readonly Instrument Pluck = new(Waveform.Square, new Envelope(0.004f, 0.18f, 0.15f, 0.08f), 0.16f,
        Duty: 0.25f, Cutoff: 2800f);

    public static readonly Instrument Bass = new(Waveform.Triangle, new Envelope(0.008f, 0.1f, 0.8f, 0.05f), 0.55f,
        Layer: Waveform.Square, LayerLevel: 0.2f, Cutoff: 900f);

    public static readonly Instrument Tuba = new(Waveform.Square, new Envelope(0.02f, 0.12f, 0.7f, 0.06f), 0.4f,
        Duty: 0.4f, Cutoff: 500f);

    /// <summary>
    /// The pitch falls 24 semitones in 70 ms and then holds: a C3 starts near 131 Hz and settles
    /// near 33 Hz.
    /// </summary>
    public static readonly Instrument Kick = new(Waveform.Sine, new Envelope(0.001f, 0.16f, 0f, 0.04f), 0.9f,
        Drop: 24f, DropTime: 0.07f);

    /// <summary>
    /// Noise ignores pitch, so the note number tunes just the triangle layer.
    /// </summary>
    public static readonly Instrument Snare = new(Waveform.Noise, new Envelope(0.001f, 0.12f, 0f, 0.05f), 0.35f,
        Cutoff: 7000f, Layer: Waveform.Triangle, LayerLevel: 0.6f);

    public static readonly Instrument Hat = new(Waveform.Noise, new Envelope(0.001f, 0.035f, 0f, 0.02f), 0.12f);
}
