namespace QuokkaHops.Engine.Audio;

/// <summary>
/// The playback state one <see cref="AudioSource"/> shares with the <see cref="SoftwareMixer"/>. The main thread
/// writes, the mixing thread reads, and neither ever waits for the other:
/// <list type="bullet">
/// <item>volume, pitch, loop, group and pause are single atomic fields, read once per mixed block;</item>
/// <item>the latest Play or Stop is published as one record under a sequence number (odd while it is being
/// written), so the mixer either sees the whole record or skips it until its next block;</item>
/// <item>the mixer reports back the id of the play that ran to its end, and counts finished one-shots into a
/// word that also holds the source's stop generation, so a Stop makes earlier one-shots not count.</item>
/// </list>
/// </summary>
internal sealed class AudioVoice
{
    private float volume = 1f;
    private float pitch = 1f;

    private int transportSequence;
    private bool transportIsPlay;
    private AudioClip? transportClip;
    private long transportDelayFrames;
    private int transportPlayId;

    private int playId;
    private bool playRequested;
    private int endedPlayId;

    // High 32 bits: stop generation; low 32 bits: one-shots of that generation that have finished.
    private long oneShotState;
    private int generation;
    private int oneShotsStarted;

    public volatile AudioMixerGroup? Group;
    public volatile bool Loop;
    public volatile bool Paused;
    public volatile bool Removed;

    // Mixing thread only.
    internal int AppliedSequence;
    internal bool Active;
    internal AudioClip? Clip;
    internal int ActivePlayId;
    internal double Position;
    internal long DelayFrames;
    internal float LastGain;

    public float Volume
    {
        get => Volatile.Read(ref volume);
        set => Volatile.Write(ref volume, value);
    }

    public float Pitch
    {
        get => Volatile.Read(ref pitch);
        set => Volatile.Write(ref pitch, value);
    }

    /// <summary>Main thread: whether the clip or a one-shot of this voice is sounding or waiting to start.</summary>
    public bool IsPlaying
    {
        get
        {
            if (Paused)
            {
                return false;
            }

            if (playRequested && Volatile.Read(ref endedPlayId) != playId)
            {
                return true;
            }

            long state = Interlocked.Read(ref oneShotState);
            return (int)(state >> 32) == generation && oneShotsStarted > (int)state;
        }
    }

    /// <summary>Current stop generation, read by the mixer to drop one-shots of an earlier one.</summary>
    internal int CurrentGeneration => (int)(Interlocked.Read(ref oneShotState) >> 32);

    /// <summary>Main thread: start <paramref name="clip"/> from its beginning after a delay.</summary>
    public void Play(AudioClip clip, long delayFrames)
    {
        playId++;
        playRequested = true;
        Paused = false;
        Publish(isPlay: true, clip, delayFrames);
    }

    /// <summary>Main thread: silence the clip and every one-shot of this voice.</summary>
    public void Stop()
    {
        playRequested = false;
        Publish(isPlay: false, null, 0);
        generation++;
        oneShotsStarted = 0;
        Interlocked.Exchange(ref oneShotState, (long)generation << 32);
    }

    /// <summary>Main thread: counts a one-shot about to be queued and returns the generation it belongs to.</summary>
    public int BeginOneShot()
    {
        oneShotsStarted++;
        return generation;
    }

    /// <summary>Either thread: a one-shot of <paramref name="ofGeneration"/> is over (played out or never started).</summary>
    public void EndOneShot(int ofGeneration)
    {
        long state = Interlocked.Read(ref oneShotState);
        while ((int)(state >> 32) == ofGeneration)
        {
            long seen = Interlocked.CompareExchange(ref oneShotState, state + 1, state);
            if (seen == state)
            {
                return;
            }

            state = seen;
        }
    }

    /// <summary>Mixing thread: takes over the latest Play or Stop if one was published since the last block.</summary>
    internal void ApplyTransport()
    {
        int sequence = Volatile.Read(ref transportSequence);
        if (sequence == AppliedSequence || (sequence & 1) != 0)
        {
            return;
        }

        bool isPlay = transportIsPlay;
        AudioClip? clip = transportClip;
        long delay = transportDelayFrames;
        int id = transportPlayId;
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref transportSequence) != sequence)
        {
            return;
        }

        AppliedSequence = sequence;
        Active = isPlay && clip is not null;
        Clip = clip;
        ActivePlayId = id;
        Position = 0;
        DelayFrames = delay;
        LastGain = -1f;
    }

    /// <summary>Mixing thread: the current play reached the end of a clip that does not loop.</summary>
    internal void MarkEnded()
    {
        Active = false;
        Volatile.Write(ref endedPlayId, ActivePlayId);
    }

    private void Publish(bool isPlay, AudioClip? clip, long delayFrames)
    {
        int sequence = transportSequence;
        Volatile.Write(ref transportSequence, sequence + 1);
        Interlocked.MemoryBarrier();
        transportIsPlay = isPlay;
        transportClip = clip;
        transportDelayFrames = delayFrames;
        transportPlayId = playId;
        Volatile.Write(ref transportSequence, sequence + 2);
    }
}
