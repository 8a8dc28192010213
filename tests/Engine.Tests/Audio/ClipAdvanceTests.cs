/*
 * Runs mixing and plain advancing from the same start position and requires the same end position
 * and the same return value, so that sound timing does not depend on whether samples are produced.
 */
using QuokkaHops.Engine.Audio;

namespace QuokkaHops.Engine.Tests.Audio;

/// <summary>Playing on without mixing (the null output) must leave every position where mixing would have.</summary>
public sealed class ClipAdvanceTests
{
    /// <summary>
    /// Against a clip meant to be 1000 sample frames long, the rows stop inside it, land on its
    /// end, start at or past it, wrap once or several times, and use fractional steps or none.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.0, 300)]
    [InlineData(1f, false, 700.0, 300)]
    [InlineData(1f, false, 1000.0, 1)]
    [InlineData(1f, false, 1001.0, 5)]
    [InlineData(1f, true, 0.0, 1000)]
    [InlineData(1f, true, 999.0, 1)]
    [InlineData(1f, true, 999.0, 2)]
    [InlineData(1f, true, 500.0, 3500)]
    [InlineData(1f, true, 12.25, 2500)]
    [InlineData(0.75f, true, 0.0, 2900)]
    [InlineData(1.5f, false, 0.0, 800)]
    [InlineData(0f, false, 3.0, 50)]
    public void AdvancingMovesAPositionExactlyAsMixingDoes(float pitch, bool loop, double start, int frames)
    {
        AudioClip clip = TestClips.Constant(0.5f, 1000.0 / AudioFormat.SampleRate);
        float[] block = new float[frames * AudioFormat.Channels];
        double mixed = start;
        double advanced = start;

        bool mixedOn = ClipMixing.Mix(block, clip, ref mixed, pitch, loop, 1f, 1f);
        bool advancedOn = ClipMixing.Advance(frames, clip, ref advanced, pitch, loop);

        Assert.Equal(mixedOn, advancedOn);
        // The positions are compared without a tolerance, so both ways must round alike.
        Assert.Equal(mixed, advanced);
    }
}
