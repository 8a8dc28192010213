/*
 * Turns a song sheet into one mastered loop buffer. Render goes through the bars, reading each
 * chord and adding drums, bass and chords to their own tracks, then adds the whole melody, mixes
 * the tracks by gain and masters the result. The tracks share one length and wrap, so tails and
 * echoes from the last bar sound under the first. Malformed chords, bass steps or melodies throw a
 * FormatException, which stops the render.
 */
using System.Globalization;
using QuokkaHops.SoundForge.Synthesis;

namespace QuokkaHops.SoundForge.Music;

/// <summary>Plays a <see cref="Song"/> into a seamless loop, one bus per instrument, then masters it.</summary>
internal static class SongRenderer
{
    public static float[] Render(Song song)
    {
        int length = Rate.Frames(song.LengthSeconds);
        var drums = new LoopTrack(length);
        var bass = new LoopTrack(length);
        var chords = new LoopTrack(length);
        var lead = new LoopTrack(length);
        // One generator serves all drum hits in playing order, so a changed hit alters the noise
        // of those after it, while the same song gives the same result.
        var noise = new Noise(song.Seed);
        double step = song.BeatSeconds / 4;

        for (int bar = 0; bar < song.Bars; bar++)
        {
            (int root, int[] tones) = Pitch.Chord(song.Chords[bar]);
            // Computed from the start of the song, not added up bar by bar, so rounding to frames
            // does not build up.
            long barStart = Rate.Frames(bar * 4 * song.BeatSeconds);
            // Every eighth bar ends in a fill; a four-bar song never reaches one.
            bool fill = bar % 8 == 7;
            AddDrums(song, drums, noise, barStart, step, fill);
            AddBass(song, bass, root, tones, barStart, step);
            AddChords(song, chords, bar, root, tones, barStart, step);
        }

        AddMelody(song, lead);

        var mix = new LoopTrack(length);
        mix.Mix(drums, song.DrumGain);
        mix.Mix(bass, 0.55f);
        mix.Mix(chords, 0.22f);
        mix.Mix(lead, song.LeadGain);
        return Shaping.Master(mix.Samples);
    }

    /// <summary>
    /// Reads sixteen characters from each pattern, so a shorter string throws. In a fill, the last
    /// four steps drop the kick and play the snare on each step at rising gains: 0.35, 0.45, 0.55,
    /// 0.65.
    /// </summary>
    private static void AddDrums(Song song, LoopTrack drums, Noise noise, long barStart, double step, bool fill)
    {
        for (int s = 0; s < 16; s++)
        {
            long at = barStart + Rate.Frames(s * step);
            bool inFill = fill && s >= 12;
            if (song.Kick[s] == 'x' && !inFill)
            {
                drums.Add(at, Instruments.Kick(noise), 1.0f);
            }

            if (song.Snare[s] == 'x' || inFill)
            {
                drums.Add(at, Instruments.Snare(noise), inFill ? 0.35f + (0.1f * (s - 12)) : 0.55f);
            }

            if (song.Hats[s] is 'x' or 'o')
            {
                // Steps 2, 6, 10 and 14, halfway between beats, are the louder ones.
                float accent = s % 4 == 2 ? 0.3f : 0.18f;
                drums.Add(at, Instruments.Hat(noise, song.Hats[s] == 'o'), accent);
            }
        }
    }

    private static void AddBass(Song song, LoopTrack bass, int root, int[] tones, long barStart, double step)
    {
        // MIDI number of the root: octave 2 with A (9) gives 3 * 12 + 9 = 45.
        int baseNote = ((song.BassOctave + 1) * 12) + root;
        for (int s = 0; s < 16; s++)
        {
            char c = song.BassSteps[s];
            // A '-' was already counted into the note before it; with no note to hold, it is
            // silent.
            if (c is '.' or '-')
            {
                continue;
            }

            int length = 1;
            // "0---" gives length 4. The count stops at the bar's end, so a note can't be held
            // into the next bar.
            while (s + length < 16 && song.BassSteps[s + length] == '-')
            {
                length++;
            }

            int offset = c switch
            {
                '0' => 0,
                '3' => tones[1],
                '5' => tones[2],
                '8' => 12,
                _ => throw new FormatException($"song '{song.Name}': bass step '{c}'"),
            };
            bass.Add(barStart + Rate.Frames(s * step), Instruments.Bass(baseNote + offset, (length * step) - 0.02));
        }
    }

    private static void AddChords(Song song, LoopTrack chords, int bar, int root, int[] tones, long barStart, double step)
    {
        int baseNote = ((song.PadOctave + 1) * 12) + root;
        var voicing = tones.Select(t => baseNote + t).ToArray();
        // The pad lasts the full bar and its release overlaps the next chord.
        chords.Add(barStart, Instruments.Pad(voicing, step * 16, song.PadBrightness));
        if (bar < song.ArpeggioFromBar)
        {
            return;
        }

        int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
        for (int s = 0; s < 16; s++)
        {
            // The arpeggio plays an octave above the pad, and in the second half the root goes up
            // one more, at steps 8 and 12. For Am at octave 4, step 8 is 69 + 24 = 93.
            int midi = voicing[order[s % order.Length]] + 12 + (s >= 8 && order[s % 8] == 0 ? 12 : 0);
            chords.Add(barStart + Rate.Frames(s * step), Instruments.Pluck(midi, step * 0.9), 1.3f);
        }
    }

    private static void AddMelody(Song song, LoopTrack lead)
    {
        string[] bars = song.Melody.Split('|', StringSplitOptions.TrimEntries);
        // A '|' at the very end would count as another, empty bar and fail this check.
        if (bars.Length != song.Bars)
        {
            throw new FormatException($"song '{song.Name}': the melody has {bars.Length} bars, the chords {song.Bars}");
        }

        // Three sixteenths of delay, so the echoes fall between the beats.
        int echo = Rate.Frames(song.BeatSeconds * 0.75);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double beat = 0;
            foreach (string token in bars[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = token.Split(':');
                double beats = double.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts[0] != "r")
                {
                    long at = Rate.Frames(((bar * 4) + beat) * song.BeatSeconds);
                    float[] note = Instruments.Lead(Pitch.Note(parts[0]), beats * song.BeatSeconds, song.LeadShape);
                    // The note sounds at full gain, then twice more at 0.3 and 0.09.
                    lead.AddWithEcho(at, note, 1f, echo, 0.3f, 2);
                }

                // Rests advance the beat too, which is how they leave a gap.
                beat += beats;
            }

            // Beats are summed as doubles, so the check allows a tiny error instead of testing for
            // exactly 4.
            if (Math.Abs(beat - 4) > 1e-9)
            {
                throw new FormatException($"song '{song.Name}', bar {bar + 1}: the melody holds {beat} beats, not 4");
            }
        }
    }
}
