namespace QuokkaHops.Engine.Audio;

/// <summary>Interleaved float samples as a decoder produced them, before conversion to the mixer rate.</summary>
internal readonly record struct DecodedAudio(float[] Samples, int Channels, int SampleRate);
