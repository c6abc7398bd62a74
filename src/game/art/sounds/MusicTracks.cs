/*
 * Writes three looping songs as note data and renders each into an AudioClip. A track method
 * creates an eight-bar Song, adds its parts, then calls Finish, which must come last because it
 * scales the shared buffer in place. Parts are summed into that buffer, so they may overlap
 * freely, but each note takes the next noise seed, so reordering calls changes the drum noise. The
 * chord and root arrays hold one entry per bar, and the private helpers turn them into
 * accompaniment.
 */
using Bumblefest.Engine.Audio;

namespace Bumblefest.Game.Art.Sounds;

/// <summary>
/// Three short, bright, major-key loops: "music/sunny_meadow" (C major, 120 beats a minute, 16 s),
/// "music/bouncy_castle" (F major, 140, about 13.7 s) and "music/picnic_parade" (G major, 112, about 17 s).
/// Each is eight bars with a melody, a bass, chords and drums; the last bar leads back into the first.
/// </summary>
public static class MusicTracks
{
    public static AudioClip SunnyMeadow()
    {
        var song = new Song(120f, 8);
        string[] chords = { "C4 E4 G4", "G3 B3 D4", "A3 C4 E4", "F3 A3 C4", "C4 E4 G4", "G3 B3 D4", "F3 A3 C4|G3 B3 D4", "C4 E4 G4" };
        string[] roots = { "C2", "G1", "A1", "F1", "C2", "G1", "F1|G1", "C2" };
        // The durations must total 32 beats, four per bar. Notes beyond that would wrap round and
        // sound over the opening bars.
        song.Line(Instruments.Lead, 0,
            "E5:0.5 G5:0.5 C6:1 B5:0.5 A5:0.5 G5:1 " +
            "D5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 D5:1 " +
            "C5:0.5 E5:0.5 A5:1 G5:0.5 E5:0.5 C5:1 " +
            "F5:1 A5:0.5 G5:0.5 F5:1 E5:1 " +
            "E5:0.5 G5:0.5 C6:1 D6:0.5 C6:0.5 G5:1 " +
            "B5:0.5 A5:0.5 G5:1 D5:1 G5:1 " +
            "A5:0.5 G5:0.5 F5:1 G5:0.5 A5:0.5 B5:1 " +
            "C6:2 G5:0.5 E5:0.5 D5:1");
        Arpeggios(song, chords, Instruments.Pluck, 0.5);
        BouncyBass(song, roots);
        Drums(song, hatsPerBeat: 2, offbeatKick: false);
        return new AudioClip("music/sunny_meadow", song.Finish());
    }

    public static AudioClip BouncyCastle()
    {
        var song = new Song(140f, 8);
        string[] chords = { "F4 A4 C5", "D4 F4 A4", "Bb3 D4 F4", "C4 E4 G4", "F4 A4 C5", "D4 F4 A4", "Bb3 D4 F4|C4 E4 G4", "F4 A4 C5" };
        string[] roots = { "F1", "D2", "Bb1", "C2", "F1", "D2", "Bb1|C2", "F1" };
        // The gate of 0.7 makes the line bouncy: a half-beat note is held for 0.35 beats, while
        // the next one still starts half a beat later.
        song.Line(Instruments.Lead, 0,
            "C6:0.5 r:0.5 A5:0.5 C6:0.5 r:0.5 F5:0.5 G5:0.5 A5:0.5 " +
            "D6:0.5 r:0.5 A5:0.5 F5:0.5 r:0.5 A5:0.5 C6:1 " +
            "Bb5:0.5 r:0.5 F5:0.5 D5:0.5 r:0.5 F5:0.5 Bb5:0.5 A5:0.5 " +
            "G5:0.5 E5:0.5 C5:0.5 E5:0.5 G5:1 C6:1 " +
            "C6:0.5 r:0.5 A5:0.5 C6:0.5 r:0.5 F5:0.5 G5:0.5 A5:0.5 " +
            "D6:0.5 C6:0.5 A5:0.5 F5:0.5 D5:0.5 F5:0.5 A5:1 " +
            "Bb5:0.5 A5:0.5 G5:0.5 F5:0.5 E5:0.5 F5:0.5 G5:1 " +
            "F5:1.5 r:0.5 C5:0.5 D5:0.5 E5:1", velocity: 0.9f, gate: 0.7);
        // The bell answers the melody at beats 14 and 30, the third beat of bars four and eight.
        song.Line(Instruments.Bell, 0, "r:14 A6:2 r:14 C7:1 A6:1", velocity: 0.8f);
        Arpeggios(song, chords, Instruments.Pluck, 0.5, offbeatOnly: true);
        BouncyBass(song, roots);
        Drums(song, hatsPerBeat: 2, offbeatKick: true);
        return new AudioClip("music/bouncy_castle", song.Finish());
    }

    public static AudioClip PicnicParade()
    {
        var song = new Song(112f, 8);
        // The loop below splits these entries on spaces only, so each must be one whole-bar chord;
        // a "|" would make Synth.Note throw.
        string[] chords = { "G3 B3 D4", "C4 E4 G4", "D4 F#4 A4", "G3 B3 D4", "E4 G4 B4", "C4 E4 G4", "D4 F#4 A4", "G3 B3 D4" };
        string[] roots = { "G1", "C2", "D2", "G1", "E2", "C2", "D2", "G1" };
        song.Line(Instruments.Flute, 0,
            "D5:1 G5:1 B5:1.5 A5:0.5 " +
            "G5:1 E5:1 C5:2 " +
            "F#5:1 A5:1 D6:1.5 C6:0.5 " +
            "B5:1 A5:0.5 B5:0.5 G5:2 " +
            "B5:1 E6:1 D6:1 B5:1 " +
            "C6:1 B5:0.5 A5:0.5 G5:1 E5:1 " +
            "D5:1 F#5:1 A5:1 C6:1 " +
            "B5:1.5 A5:0.5 G5:2");
        for (int bar = 0; bar < 8; bar++)
        {
            // Oom-pah: the root on beats one and three, the chord on two and four.
            string[] notes = chords[bar].Split(' ');
            // Roots are written an octave below where they sound: G1 is 31, so the tuba plays 43
            // and then the fifth above it, 50.
            int root = Synth.Note(roots[bar]) + 12;
            song.Note(Instruments.Tuba, (bar * 4) + 0, 0.8, root);
            song.Note(Instruments.Tuba, (bar * 4) + 2, 0.8, root + 7);
            foreach (string n in notes)
            {
                song.Note(Instruments.Pluck, (bar * 4) + 1, 0.4, Synth.Note(n), 0.9f);
                song.Note(Instruments.Pluck, (bar * 4) + 3, 0.4, Synth.Note(n), 0.9f);
            }
        }

        for (int beat = 0; beat < song.Beats; beat++)
        {
            song.Note(Instruments.Kick, beat, 0.2, Synth.Note("C3"), beat % 2 == 0 ? 1f : 0.6f);
            // The last beat of each bar gets two quick snare hits, at its half and three-quarter
            // points, leading into the next bar.
            if (beat % 4 == 3)
            {
                song.Note(Instruments.Snare, beat + 0.5, 0.1, Synth.Note("G3"), 0.6f);
                song.Note(Instruments.Snare, beat + 0.75, 0.1, Synth.Note("G3"), 0.7f);
            }
        }

        song.Line(Instruments.Bell, 0, "r:30 D6:0.5 G6:1.5", velocity: 0.7f);
        return new AudioClip("music/picnic_parade", song.Finish());
    }

    /// <summary>Chord tones one after another on every step; "A|B" splits a bar between two chords.</summary>
    private static void Arpeggios(Song song, string[] chords, Instrument inst, double step, bool offbeatOnly = false)
    {
        for (int bar = 0; bar < chords.Length; bar++)
        {
            string[] halves = chords[bar].Split('|');
            // The step count restarts with each bar, so the figure begins on the lowest listed
            // tone again.
            int i = 0;
            for (double b = 0; b < 4; b += step, i++)
            {
                // Picks the chord sounding at beat b. With two halves each lasts 2 beats, so b =
                // 1.5 gives index 0 and b = 2 gives index 1; the Min keeps the index inside the
                // array.
                string[] notes = halves[Math.Min(halves.Length - 1, (int)(b / (4d / halves.Length)))].Split(' ');
                // Skipping even steps leaves i % 4 at 1 or 3, and both map to the chord's middle
                // tone, so this mode repeats one note per chord.
                if (offbeatOnly && i % 2 == 0)
                {
                    continue;
                }

                // Up and back down, so a chord needs at least three names. "C4 E4 G4" raised an
                // octave gives 72, 76, 79, 76.
                int[] order = { 0, 1, 2, 1 };
                song.Note(inst, (bar * 4) + b, step * 0.8, Synth.Note(notes[order[i % 4]]) + 12, 0.9f);
            }
        }
    }

    /// <summary>Root, octave, fifth, octave on the eighths of every beat pair.</summary>
    private static void BouncyBass(Song song, string[] roots)
    {
        // Semitones above the root: C2 raised an octave is 48, giving 48, 60, 55, 60.
        int[] pattern = { 0, 12, 7, 12 };
        for (int bar = 0; bar < roots.Length; bar++)
        {
            string[] halves = roots[bar].Split('|');
            for (int e = 0; e < 8; e++)
            {
                // Integer division gives each half of a split bar four eighths, so e = 4 starts
                // the second root just as the pattern returns to its first step.
                int root = Synth.Note(halves[Math.Min(halves.Length - 1, e / (8 / halves.Length))]) + 12;
                song.Note(Instruments.Bass, (bar * 4) + (e * 0.5), 0.4, root + pattern[e % 4], e % 2 == 0 ? 1f : 0.75f);
            }
        }
    }

    /// <summary>
    /// Kick on even beats and snare on odd ones, with hats spread evenly over each beat.
    /// </summary>
    private static void Drums(Song song, int hatsPerBeat, bool offbeatKick)
    {
        for (int beat = 0; beat < song.Beats; beat++)
        {
            if (beat % 2 == 0)
            {
                song.Note(Instruments.Kick, beat, 0.2, Synth.Note("C3"));
            }
            else
            {
                song.Note(Instruments.Snare, beat, 0.1, Synth.Note("G3"), 0.8f);
            }

            // Adds a softer kick half a beat before the third beat of each bar. The first falls at
            // beat 1.5, so the position is never negative.
            if (offbeatKick && beat % 4 == 2)
            {
                song.Note(Instruments.Kick, beat - 0.5, 0.2, Synth.Note("C3"), 0.7f);
            }

            for (int h = 0; h < hatsPerBeat; h++)
            {
                // The cast keeps the fraction: two hats fall at 0 and 0.5 of the beat. The pitch
                // has no effect, as the hat is pure noise.
                song.Note(Instruments.Hat, beat + (h / (double)hatsPerBeat), 0.05, Synth.Note("C7"), h == 0 ? 1f : 0.6f);
            }
        }
    }
}
