namespace Bumblefest.Game.Art.Sounds;

/// <summary>
/// A looping piece of music being written: a tempo, a number of 4/4 bars and a sample buffer exactly that long.
/// Notes are placed by beat; a note's tail that runs past the last bar sounds at the start, so the loop is seamless.
/// </summary>
public sealed class Song
{
    private readonly float[] _buffer;
    private uint _seed = 12345;

    public Song(float beatsPerMinute, int bars)
    {
        if (beatsPerMinute <= 0f || bars <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(bars), "A song needs a positive tempo and at least one bar.");
        }

        BeatSeconds = 60f / beatsPerMinute;
        Bars = bars;
        _buffer = new float[(int)Math.Round(bars * 4 * BeatSeconds * Synth.Rate)];
    }

    public float BeatSeconds { get; }

    public int Bars { get; }

    public int Beats => Bars * 4;

    /// <summary>Plays a MIDI note at a beat for a number of beats (the envelope's release comes after).</summary>
    public void Note(Instrument inst, double beat, double beats, double midi, float velocity = 1f)
    {
        long start = (long)Math.Round(beat * BeatSeconds * Synth.Rate);
        Synth.AddNote(_buffer, start % _buffer.Length, inst, midi, (float)(beats * BeatSeconds), velocity, wrap: true, _seed++);
    }

    /// <summary>
    /// Plays a line written as "note:beats" tokens from a beat on ("E5:0.5 G5:0.5 r:1 C6:2"; "r" rests),
    /// shifted by <paramref name="transpose"/> semitones; returns the beat after the last token.
    /// </summary>
    public double Line(Instrument inst, double beat, string tokens, float velocity = 1f, int transpose = 0, double gate = 0.9)
    {
        foreach (string token in tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            string name = colon < 0 ? token : token[..colon];
            double beats = colon < 0 ? 1d : double.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            if (name != "r")
            {
                Note(inst, beat, beats * gate, Synth.Note(name) + transpose, velocity);
            }

            beat += beats;
        }

        return beat;
    }

    /// <summary>The finished samples, scaled to a peak of <paramref name="peak"/>.</summary>
    public float[] Finish(float peak = 0.7f) => Synth.Normalize(_buffer, peak);
}
