namespace QuokkaHops.SoundForge.Synthesis;

/// <summary>The format every clip is made in: mono, 22050 frames per second.</summary>
internal static class Rate
{
    public const int SampleRate = 22050;

    public static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Seconds(int frame) => (double)frame / SampleRate;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
