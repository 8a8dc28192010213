/*
 * Synthesises the short effects and two loops as sample buffers. A one-shot usually passes a
 * per-sample function to Render, which runs it over time through RenderRaw and then Finish;
 * GameOver fills its own buffer because its notes overlap. JetPack and LavaRumble render more than
 * a loop's length, hand that to Shaping.Seamless and go straight to Shaping.Master. Generators are
 * created per call with fixed seeds, and they keep state between samples, so the order of calls
 * shapes the sound.
 */
using QuokkaHops.SoundForge.Synthesis;

namespace QuokkaHops.SoundForge.Effects;

/// <summary>The game's short sounds. Each is made from oscillators, noise, envelopes and filters only.</summary>
internal static class SoundEffects
{
    /// <summary>A knock-back: a dull thump with a falling buzz.</summary>
    public static float[] Damage()
    {
        var noise = new Noise(0xDA4A6E);
        var tone = new Oscillator();
        var thump = new Oscillator();
        var f = new Filter();
        return Render(0.38, t =>
        {
            // Falls from 510 Hz towards 90 Hz; at the end of the clip it is near 153 Hz.
            double hz = 420 * Math.Exp(-t * 5) + 90;
            float buzz = tone.Next(Oscillator.Shape.Pulse, hz, 0.3) * (float)Envelope.Percussive(t, 0.003, 9);
            float hit = f.Next(Filter.Mode.LowPass, noise.Next(), 2500 * Math.Exp(-t * 12) + 200) * (float)Envelope.Percussive(t, 0.001, 20);
            float body = thump.Next(Oscillator.Shape.Sine, 70 + (90 * Math.Exp(-t * 30))) * (float)Envelope.Percussive(t, 0.002, 14);
            return (buzz * 0.45f) + (hit * 0.9f) + (body * 0.8f);
        });
    }

    /// <summary>Death: three falling wobbling notes, the last one long.</summary>
    public static float[] Dead()
    {
        var o = new Oscillator();
        var f = new Filter();
        double[] starts = [0, 0.16, 0.32];
        double[] notes = [71, 66, 59];
        return Render(1.25, t =>
        {
            // Picks the note by start time, and local restarts at its onset: t = 0.2 gives n = 1
            // and local = 0.04.
            int n = t < starts[1] ? 0 : t < starts[2] ? 1 : 2;
            double local = t - starts[n];
            // Semitones of fall since the onset. The short notes drop about 1.3 before the next
            // begins, the last about 13 by the end.
            double bend = n == 2 ? -local * 14 : -local * 8;
            double wobble = Math.Sin(2 * Math.PI * 9 * t) * 0.35;
            double hz = Rate.NoteHz(notes[n] + bend + wobble);
            // A short note is silent after 0.13 + 0.02 = 0.15 s, before the next starts at 0.16 s,
            // so the shared oscillator changes pitch in silence. The last fades out by 0.90 s of
            // its 0.93 s.
            double env = n == 2 ? Envelope.Adsr(local, 0.55, 0.005, 0.1, 0.8, 0.35) : Envelope.Adsr(local, 0.13, 0.005, 0.05, 0.8, 0.02);
            return f.Next(Filter.Mode.LowPass, o.Next(Oscillator.Shape.Pulse, hz, 0.4), 2600) * (float)env;
        });
    }

    /// <summary>Game over: a slow minor descent ending on a long low note.</summary>
    public static float[] GameOver()
    {
        double[] notes = [72, 67, 63, 60];
        double[] lengths = [0.3, 0.3, 0.3, 1.3];
        var buffer = new float[Rate.Frames(2.5)];
        double start = 0;
        for (int n = 0; n < notes.Length; n++)
        {
            var lead = new Oscillator();
            var under = new Oscillator();
            var f = new Filter();
            int from = Rate.Frames(start);
            double gate = lengths[n] * 0.9;
            // Runs on past the note's own length, because the release outlasts it: 0.27 s of gate
            // plus 0.06 s of release overlaps the next note by 0.03 s. That is why samples are
            // added to the buffer, not assigned.
            for (int i = from; i < buffer.Length; i++)
            {
                double t = Rate.Seconds(i - from);
                double env = Envelope.Adsr(t, gate, 0.01, 0.1, 0.75, n == notes.Length - 1 ? 0.5 : 0.06);
                // The envelope is also zero at t = 0, so the gate test is needed to keep the loop
                // from stopping on its first sample.
                if (env <= 0 && t > gate)
                {
                    break;
                }

                // At 0.3 s the 5 Hz sine has done 1.5 cycles and is at zero, so the vibrato enters
                // without a pitch jump.
                double vibrato = n == notes.Length - 1 && t > 0.3 ? Math.Sin(2 * Math.PI * 5 * t) * 0.15 : 0;
                float v = (lead.Next(Oscillator.Shape.Pulse, Rate.NoteHz(notes[n] + vibrato), 0.5) * 0.5f)
                    + under.Next(Oscillator.Shape.Triangle, Rate.NoteHz(notes[n] - 12 + vibrato));
                buffer[i] += f.Next(Filter.Mode.LowPass, v, 2000) * (float)env;
            }

            start += lengths[n];
        }

        return Finish(buffer);
    }

    /// <summary>A coin: two quick rising square notes.</summary>
    public static float[] GetScore()
    {
        var o = new Oscillator();
        return Render(0.42, t =>
        {
            bool second = t >= 0.07;
            double hz = Rate.NoteHz(second ? 88 : 83);
            // The second note's envelope is timed from its own start at 0.07 s; the first holds
            // full level until then.
            double env = second ? Envelope.Percussive(t - 0.07, 0.002, 7) : 1.0;
            return o.Next(Oscillator.Shape.Pulse, hz, 0.5) * (float)env * 0.6f;
        });
    }

    /// <summary>Jet-pack thrust: roaring filtered noise with a flutter, seamless so it can loop.</summary>
    public static float[] JetPack()
    {
        var noise = new Noise(0x7E7);
        var low = new Filter();
        var band = new Filter();
        var rumble = new Oscillator();
        const double loop = 1.0;
        const double fade = 0.15;
        // The take is 1.15 s long, giving Seamless 0.15 s beyond the loop to work with. One noise
        // value per frame feeds both filters.
        float[] take = RenderRaw(loop + fade, t =>
        {
            float n = noise.Next();
            float roar = low.Next(Filter.Mode.LowPass, n, 900, 0.8) * 1.6f;
            float hiss = band.Next(Filter.Mode.BandPass, n, 3200, 1.2) * 0.5f;
            // Swings between 0.6 and 1.0. Both 17 Hz here and the 58 Hz saw complete whole cycles
            // in the 1 s loop, so they line up where it repeats; keep that if either rate changes.
            double flutter = 0.8 + (0.2 * Math.Sin(2 * Math.PI * 17 * t));
            return (float)(((roar + hiss) * flutter) + (rumble.Next(Oscillator.Shape.Saw, 58) * 0.15));
        });
        // Bypasses Finish, so the Edges step for one-shots is not applied to a clip whose end must
        // meet its start.
        return Shaping.Master(Shaping.Seamless(take, Rate.Frames(loop)), peak: 0.7f);
    }

    /// <summary>Power-up: a fast rising arpeggio with a shimmer.</summary>
    public static float[] PowerUp()
    {
        var o = new Oscillator();
        var shimmer = new Oscillator();
        var soften = new Filter();
        double[] notes = [72, 76, 79, 84, 88, 91];
        const double step = 0.055;
        return Render(0.62, t =>
        {
            // The clamp keeps the last note sounding after the steps run out: t = 0.4 gives step
            // 7, held at index 5, with local = 0.125.
            int n = Math.Min(notes.Length - 1, (int)(t / step));
            double local = t - (n * step);
            // Each note glides up 20 semitones per second, so a 0.055 s step rises by 1.1
            // semitones.
            double hz = Rate.NoteHz(notes[n] + (local * 20));
            double env = n == notes.Length - 1 ? Envelope.Percussive(local, 0.002, 6) : 0.8;
            float v = soften.Next(Filter.Mode.LowPass, o.Next(Oscillator.Shape.Pulse, hz, 0.25), 4500)
                + (shimmer.Next(Oscillator.Shape.Sine, hz * 2) * 0.3f);
            return v * (float)env * 0.5f;
        });
    }

    /// <summary>A button: a short bright tick.</summary>
    public static float[] ButtonTouch()
    {
        var noise = new Noise(0xB077);
        var o = new Oscillator();
        var f = new Filter();
        return Render(0.07, t =>
        {
            float tick = o.Next(Oscillator.Shape.Sine, 1500 - (3000 * t)) * (float)Envelope.Percussive(t, 0.001, 60);
            // The snap decays to about 6% within 10 ms, leaving the sine tick to carry the rest.
            float snap = f.Next(Filter.Mode.HighPass, noise.Next(), 4000) * (float)Envelope.Percussive(t, 0.0005, 300);
            return tick + (snap * 0.4f);
        });
    }

    /// <summary>The lava close behind: a low bubbling growl, seamless so it can loop.</summary>
    public static float[] LavaRumble()
    {
        const double loop = 2.0;
        int length = Rate.Frames(loop);
        var noise = new Noise(0x1A7A);
        var low = new Filter();
        var growl = new Oscillator();
        var growlFilter = new Filter();
        float[] take = RenderRaw(loop + 0.3, t =>
        {
            float rumble = low.Next(Filter.Mode.LowPass, noise.Next(), 160, 0.9) * 3f;
            // Keeps the saw within 9% of 52 Hz, roughly 47 to 57 Hz. The slow sine completes one
            // cycle per loop, but the 3.1 Hz one does not, so the join depends on Seamless.
            double wobble = 1 + (0.06 * Math.Sin(2 * Math.PI * 0.5 * t)) + (0.03 * Math.Sin(2 * Math.PI * 3.1 * t));
            float g = growlFilter.Next(Filter.Mode.LowPass, growl.Next(Oscillator.Shape.Saw, 52 * wobble), 420, 1.4);
            return rumble + (g * 0.5f);
        });
        // Bubbles are laid over the seamless bed in a wrapping track: one starting at 1.95 s plays
        // its last 0.04 s at the start of the loop.
        var track = new LoopTrack(length);
        track.Add(0, Shaping.Seamless(take, length));
        // A separate generator, so changing the bubbles leaves the rumble's noise as it was. Each
        // bubble draws time, pitch and then gain; reordering these draws changes the clip.
        var bubbles = new Noise(0xB0B);
        for (int b = 0; b < 14; b++)
        {
            double at = bubbles.Range(0, loop);
            double hz = bubbles.Range(90, 220);
            var blop = new Oscillator();
            var sound = new float[Rate.Frames(0.09)];
            for (int i = 0; i < sound.Length; i++)
            {
                double t = Rate.Seconds(i);
                // Pitch climbs by about 80% over the 0.09 s, so a 100 Hz bubble ends near 181 Hz.
                sound[i] = blop.Next(Oscillator.Shape.Sine, hz * (1 + (t * 9))) * (float)Envelope.Percussive(t, 0.004, 40);
            }

            track.Add(Rate.Frames(at), sound, (float)bubbles.Range(0.2, 0.45));
        }

        return Shaping.Master(track.Samples, peak: 0.75f);
    }

    /// <summary>A popup opening: a soft upward swoop.</summary>
    public static float[] PopupShow()
    {
        var o = new Oscillator();
        var o2 = new Oscillator();
        return Render(0.26, t =>
        {
            // Equals 380 + 20000t², so the rise speeds up: 580 Hz at 0.1 s and about 1730 Hz at
            // the end.
            double hz = 380 + (1400 * t * t / 0.07);
            double env = Envelope.Percussive(t, 0.02, 12);
            return (o.Next(Oscillator.Shape.Sine, hz) + (o2.Next(Oscillator.Shape.Triangle, hz * 1.5) * 0.3f)) * (float)env * 0.6f;
        });
    }

    /// <summary>Yes: two rising notes.</summary>
    public static float[] PopupYes() => TwoNotes(88, 93, 0.6f);

    /// <summary>No: two falling notes, a little softer.</summary>
    public static float[] PopupNo() => TwoNotes(81, 76, 0.5f);

    /// <summary>
    /// Both notes share one oscillator, which changes pitch at 0.06 s, while the envelope restarts
    /// there with a faster decay.
    /// </summary>
    private static float[] TwoNotes(double first, double second, float gain)
    {
        var o = new Oscillator();
        const double split = 0.06;
        return Render(0.22, t =>
        {
            bool late = t >= split;
            double env = late ? Envelope.Percussive(t - split, 0.002, 18) : Envelope.Percussive(t, 0.002, 8);
            return o.Next(Oscillator.Shape.Triangle, Rate.NoteHz(late ? second : first)) * (float)env * gain;
        });
    }

    private static float[] Render(double seconds, Func<double, float> sample) => Finish(RenderRaw(seconds, sample));

    /// <summary>
    /// Calls the function once per frame in rising time order. The functions advance oscillators,
    /// filters and noise as they run, so frames can't be skipped, repeated or run in parallel.
    /// </summary>
    private static float[] RenderRaw(double seconds, Func<double, float> sample)
    {
        var s = new float[Rate.Frames(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = sample(Rate.Seconds(i));
        }

        return s;
    }

    /// <summary>
    /// Edges runs before Master, so the level is set on the samples as Edges leaves them.
    /// </summary>
    private static float[] Finish(float[] samples) => Shaping.Master(Shaping.Edges(samples), peak: 0.8f);
}
