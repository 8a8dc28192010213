/*
 * Renders single drum hits and notes for the song renderer, which places them on its looping
 * tracks. Each method makes its own oscillators and filters, so notes don't affect one another,
 * and returns a buffer that includes the fade. The drums take the caller's noise generator and
 * advance it, so the order and length of hits decide what later hits sound like. Pitched methods
 * take MIDI numbers.
 */
using QuokkaHops.SoundForge.Synthesis;

namespace QuokkaHops.SoundForge.Music;

/// <summary>Each instrument renders one hit or note into a fresh buffer, tail included.</summary>
internal static class Instruments
{
    public static float[] Kick(Noise noise)
    {
        var o = new Oscillator();
        var s = new float[Rate.Frames(0.32)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Rate.Seconds(i);
            // A fast drop from 158 Hz towards 48 Hz; after 0.1 s it is already near 55 Hz.
            double hz = 48 + (110 * Math.Exp(-t * 28));
            // Noise is drawn in the first 4 ms only, so lengthening the click also shifts the
            // noise that later drum hits get.
            float click = i < Rate.Frames(0.004) ? noise.Next() * 0.5f : 0f;
            s[i] = (float)((o.Next(Oscillator.Shape.Sine, hz) * Envelope.Percussive(t, 0.002, 9)) + click);
        }

        return s;
    }

    public static float[] Snare(Noise noise)
    {
        var o = new Oscillator();
        var f = new Filter();
        var s = new float[Rate.Frames(0.22)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Rate.Seconds(i);
            float body = o.Next(Oscillator.Shape.Triangle, 185 - (40 * t)) * (float)Envelope.Percussive(t, 0.001, 30);
            float rattle = f.Next(Filter.Mode.BandPass, noise.Next(), 2200, 0.8) * (float)Envelope.Percussive(t, 0.001, 16);
            s[i] = (body * 0.6f) + (rattle * 1.6f);
        }

        return s;
    }

    public static float[] Hat(Noise noise, bool open)
    {
        var f = new Filter();
        // The length goes with the decay rate below: at the cut, an open hat has fallen to about
        // 8% and a closed one to about 3%.
        var s = new float[Rate.Frames(open ? 0.28 : 0.05)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Rate.Seconds(i);
            s[i] = f.Next(Filter.Mode.HighPass, noise.Next(), 7000, 0.9) * (float)Envelope.Percussive(t, 0.001, open ? 9 : 70);
        }

        return s;
    }

    public static float[] Bass(int midi, double seconds)
    {
        var saw = new Oscillator();
        var sub = new Oscillator();
        var f = new Filter();
        double hz = Rate.NoteHz(midi);
        // The extra 0.03 s matches the envelope's release, so the note reaches silence as the
        // buffer ends. Change the two together.
        var s = new float[Rate.Frames(seconds + 0.03)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Rate.Seconds(i);
            // The filter opens at 1280 Hz and closes towards 180 Hz, which gives the note a bright
            // start.
            double cutoff = 180 + (1100 * Math.Exp(-t * 14));
            float raw = (saw.Next(Oscillator.Shape.Saw, hz) * 0.7f) + (sub.Next(Oscillator.Shape.Sine, hz / 2) * 0.5f);
            s[i] = f.Next(Filter.Mode.LowPass, raw, cutoff, 1.1) * (float)Envelope.Adsr(t, seconds, 0.004, 0.12, 0.75, 0.03);
        }

        return s;
    }

    /// <summary>A soft chord: three slightly detuned saws per note through a gentle low-pass.</summary>
    public static float[] Pad(IReadOnlyList<int> notes, double seconds, double brightness)
    {
        // Room for the 0.35 s release below; a shorter buffer would cut the chord off.
        var s = new float[Rate.Frames(seconds + 0.35)];
        foreach (int midi in notes)
        {
            double hz = Rate.NoteHz(midi);
            // The elements are used without being constructed because Oscillator is a value type.
            // Call Next on the array element itself: a copy would advance and the stored phase
            // would stay put.
            var voices = new Oscillator[3];
            // About ten cents below and above the note, so the three saws beat slowly against each
            // other.
            double[] detune = [0.994, 1.0, 1.006];
            var f = new Filter();
            for (int i = 0; i < s.Length; i++)
            {
                double t = Rate.Seconds(i);
                float sum = 0f;
                for (int v = 0; v < voices.Length; v++)
                {
                    sum += voices[v].Next(Oscillator.Shape.Saw, hz * detune[v]);
                }

                double env = Envelope.Adsr(t, seconds, 0.08, 0.3, 0.8, 0.35);
                // Dividing by three keeps a note at the level of one saw, but notes add up, so
                // larger chords come out louder.
                s[i] += f.Next(Filter.Mode.LowPass, sum / 3f, brightness, 0.6) * (float)env;
            }
        }

        return s;
    }

    /// <summary>
    /// The percussive envelope has no gate, so seconds sets how long the decay may ring, not how
    /// fast it falls.
    /// </summary>
    public static float[] Pluck(int midi, double seconds)
    {
        var o = new Oscillator();
        var f = new Filter();
        double hz = Rate.NoteHz(midi);
        var s = new float[Rate.Frames(seconds + 0.15)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Rate.Seconds(i);
            double cutoff = 600 + (3200 * Math.Exp(-t * 20));
            s[i] = f.Next(Filter.Mode.LowPass, o.Next(Oscillator.Shape.Pulse, hz, 0.25), cutoff) * (float)Envelope.Percussive(t, 0.002, 11);
        }

        return s;
    }

    /// <summary>The melody voice: a pulse or triangle with delayed vibrato.</summary>
    public static float[] Lead(int midi, double seconds, Oscillator.Shape shape)
    {
        var o = new Oscillator();
        var f = new Filter();
        double hz = Rate.NoteHz(midi);
        var s = new float[Rate.Frames(seconds + 0.1)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Rate.Seconds(i);
            // Starts at 0.15 s and reaches its full depth of 0.8% (about 14 cents) at 0.4 s, so
            // short notes stay steady.
            double vibrato = t > 0.15 ? Math.Sin(2 * Math.PI * 5.5 * t) * 0.008 * Math.Min(1, (t - 0.15) * 4) : 0;
            float raw = o.Next(shape, hz * (1 + vibrato), 0.35);
            // The gate closes at 92% of the note to separate it from the next, and the 0.08 s
            // release ends inside the extra 0.1 s of buffer.
            s[i] = f.Next(Filter.Mode.LowPass, raw, 3400, 0.7) * (float)Envelope.Adsr(t, seconds * 0.92, 0.008, 0.12, 0.7, 0.08);
        }

        return s;
    }
}
