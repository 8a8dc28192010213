namespace QuokkaHops.Engine.Audio;

/// <summary>
/// The one sample format the mixer works in. Clips are converted to this rate when they are loaded, so
/// mixing never resamples and a pitch of 1 steps exactly one clip frame per output frame.
/// </summary>
public static class AudioFormat
{
    /// <summary>Output frames per second.</summary>
    public const int SampleRate = 44100;

    /// <summary>Interleaved output channels (left, right).</summary>
    public const int Channels = 2;
}
