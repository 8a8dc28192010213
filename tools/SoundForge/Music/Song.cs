using QuokkaHops.SoundForge.Synthesis;

namespace QuokkaHops.SoundForge.Music;

/// <summary>
/// A loop written as a lead sheet: tempo, one chord per bar, a melody, and a groove for drums, bass and
/// accompaniment. Drum and bass patterns are sixteen steps per bar.
/// </summary>
/// <param name="Melody">Bars separated by '|', notes as "E5:1" (name and beats), rests as "r:0.5"; each bar holds four beats.</param>
/// <param name="Kick">Sixteen steps, 'x' for a hit.</param>
/// <param name="Snare">Sixteen steps, 'x' for a hit.</param>
/// <param name="Hats">Sixteen steps: 'x' closed, 'o' open.</param>
/// <param name="BassSteps">Sixteen steps: '0' the chord root, '3' its third, '5' its fifth, '8' the octave; '-' holds the note before, '.' is silence.</param>
/// <param name="ArpeggioFromBar">Bar (0-based) from which a plucked arpeggio joins the pad; beyond the end for none.</param>
internal sealed record Song(
    string Name,
    double Bpm,
    string[] Chords,
    string Melody,
    uint Seed,
    string Kick,
    string Snare,
    string Hats,
    string BassSteps,
    int BassOctave,
    int PadOctave,
    double PadBrightness,
    int ArpeggioFromBar,
    Oscillator.Shape LeadShape,
    float LeadGain,
    float DrumGain)
{
    public double BeatSeconds => 60.0 / Bpm;

    public int Bars => Chords.Length;

    public double LengthSeconds => Bars * 4 * BeatSeconds;
}
