namespace QuokkaHops.Engine.Audio;

/// <summary>
/// Mixes every registered voice and one-shot into interleaved stereo float frames at
/// <see cref="AudioFormat.SampleRate"/>, on demand.
/// <para>
/// <see cref="Render"/> is the pull side for outputs: call it from one thread (a device's audio thread, or the
/// frame loop for the null and recording outputs). It takes no lock the main thread could hold, allocates
/// nothing, and if a second caller arrives while a block is being mixed that caller gets silence instead of
/// waiting. Everything else is main-thread API.
/// </para>
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>One-shots that can sound at the same time; a further one is dropped (see <see cref="DroppedOneShots"/>).</summary>
    public const int OneShotSlots = 64;

    private const int RequestCapacity = 256;

    private readonly OneShotQueue requests = new(RequestCapacity);
    private readonly OneShot[] oneShots = new OneShot[OneShotSlots];
    private volatile AudioVoice[] voices = [];
    private volatile bool muted;
    private int rendering;
    private long framesRendered;
    private int droppedOneShots;

    /// <summary>When true every block is silent; playback still advances, so sources end on time.</summary>
    public bool Muted
    {
        get => muted;
        set => muted = value;
    }

    /// <summary>Frames produced since the mixer was made.</summary>
    public long FramesRendered => Interlocked.Read(ref framesRendered);

    /// <summary>One-shots dropped because every slot was busy or the request ring was full.</summary>
    public int DroppedOneShots => Volatile.Read(ref droppedOneShots);

    /// <summary>
    /// Fills <paramref name="interleaved"/> (left, right, left, right...) with the next
    /// <c>interleaved.Length / 2</c> frames. Samples are limited to -1..1.
    /// </summary>
    public void Render(Span<float> interleaved)
    {
        interleaved.Clear();
        if (Interlocked.Exchange(ref rendering, 1) == 1)
        {
            return;
        }

        try
        {
            int frames = interleaved.Length / AudioFormat.Channels;
            Span<float> block = interleaved[..(frames * AudioFormat.Channels)];
            foreach (AudioVoice voice in voices)
            {
                MixVoice(voice, block);
            }

            TakeRequests();
            for (int i = 0; i < oneShots.Length; i++)
            {
                MixOneShot(ref oneShots[i], block);
            }

            if (muted)
            {
                block.Clear();
            }
            else
            {
                for (int i = 0; i < block.Length; i++)
                {
                    block[i] = Math.Clamp(block[i], -1f, 1f);
                }
            }

            Interlocked.Add(ref framesRendered, frames);
        }
        finally
        {
            Volatile.Write(ref rendering, 0);
        }
    }

    /// <summary>
    /// Plays on by <paramref name="frames"/> frames as <see cref="Render"/> would, but mixes nothing: for an output
    /// nobody hears, so sources still start, end and report on time at a fraction of the cost.
    /// </summary>
    public void Advance(int frames)
    {
        if (frames <= 0 || Interlocked.Exchange(ref rendering, 1) == 1)
        {
            return;
        }

        try
        {
            foreach (AudioVoice voice in voices)
            {
                AdvanceVoice(voice, frames);
            }

            TakeRequests();
            for (int i = 0; i < oneShots.Length; i++)
            {
                AdvanceOneShot(ref oneShots[i], frames);
            }

            Interlocked.Add(ref framesRendered, frames);
        }
        finally
        {
            Volatile.Write(ref rendering, 0);
        }
    }

    internal void Add(AudioVoice voice)
    {
        AudioVoice[] current = voices;
        if (Array.IndexOf(current, voice) < 0)
        {
            voices = [.. current, voice];
        }
    }

    internal void Remove(AudioVoice voice)
    {
        voice.Removed = true;
        voices = Array.FindAll(voices, v => v != voice);
    }

    internal void QueueOneShot(AudioVoice owner, AudioClip clip, float volumeScale)
    {
        int generation = owner.BeginOneShot();
        if (!requests.TryEnqueue(new OneShotRequest(owner, clip, volumeScale, generation)))
        {
            owner.EndOneShot(generation);
            Interlocked.Increment(ref droppedOneShots);
        }
    }

    private static void MixVoice(AudioVoice voice, Span<float> block)
    {
        voice.ApplyTransport();
        if (!voice.Active || voice.Paused || voice.Removed || voice.Clip is not AudioClip clip)
        {
            return;
        }

        int offset = 0;
        int frames = block.Length / AudioFormat.Channels;
        if (voice.DelayFrames > 0)
        {
            long wait = Math.Min(voice.DelayFrames, frames);
            voice.DelayFrames -= wait;
            offset = (int)wait;
            if (offset == frames)
            {
                return;
            }
        }

        float gain = voice.Volume * GroupGain(voice.Group);
        float from = voice.LastGain < 0f ? gain : voice.LastGain;
        voice.LastGain = gain;
        if (!ClipMixing.Mix(block[(offset * AudioFormat.Channels)..], clip, ref voice.Position, voice.Pitch, voice.Loop, from, gain))
        {
            voice.MarkEnded();
        }
    }

    private static void AdvanceVoice(AudioVoice voice, int frames)
    {
        voice.ApplyTransport();
        if (!voice.Active || voice.Paused || voice.Removed || voice.Clip is not AudioClip clip)
        {
            return;
        }

        if (voice.DelayFrames > 0)
        {
            long wait = Math.Min(voice.DelayFrames, frames);
            voice.DelayFrames -= wait;
            frames -= (int)wait;
            if (frames == 0)
            {
                return;
            }
        }

        voice.LastGain = voice.Volume * GroupGain(voice.Group);
        if (!ClipMixing.Advance(frames, clip, ref voice.Position, voice.Pitch, voice.Loop))
        {
            voice.MarkEnded();
        }
    }

    private static void AdvanceOneShot(ref OneShot shot, int frames)
    {
        if (shot.Owner is not AudioVoice owner || shot.Clip is not AudioClip clip)
        {
            return;
        }

        if (owner.Removed || owner.CurrentGeneration != shot.Generation)
        {
            shot = default;
            return;
        }

        if (owner.Paused)
        {
            return;
        }

        shot.LastGain = owner.Volume * shot.VolumeScale * GroupGain(owner.Group);
        if (!ClipMixing.Advance(frames, clip, ref shot.Position, owner.Pitch, loop: false))
        {
            owner.EndOneShot(shot.Generation);
            shot = default;
        }
    }

    private void TakeRequests()
    {
        while (requests.TryDequeue(out OneShotRequest request))
        {
            int free = Array.FindIndex(oneShots, s => s.Owner is null);
            if (free < 0)
            {
                request.Owner.EndOneShot(request.Generation);
                Interlocked.Increment(ref droppedOneShots);
                continue;
            }

            oneShots[free] = new OneShot
            {
                Owner = request.Owner,
                Clip = request.Clip,
                VolumeScale = request.VolumeScale,
                Generation = request.Generation,
                LastGain = -1f,
            };
        }
    }

    private static void MixOneShot(ref OneShot shot, Span<float> block)
    {
        if (shot.Owner is not AudioVoice owner || shot.Clip is not AudioClip clip)
        {
            return;
        }

        if (owner.Removed || owner.CurrentGeneration != shot.Generation)
        {
            shot = default;
            return;
        }

        if (owner.Paused)
        {
            return;
        }

        float gain = owner.Volume * shot.VolumeScale * GroupGain(owner.Group);
        float from = shot.LastGain < 0f ? gain : shot.LastGain;
        shot.LastGain = gain;
        if (!ClipMixing.Mix(block, clip, ref shot.Position, owner.Pitch, loop: false, from, gain))
        {
            owner.EndOneShot(shot.Generation);
            shot = default;
        }
    }

    private static float GroupGain(AudioMixerGroup? group) => group?.EffectiveGain ?? 1f;

    private struct OneShot
    {
        public AudioVoice? Owner;
        public AudioClip? Clip;
        public double Position;
        public float VolumeScale;
        public int Generation;
        public float LastGain;
    }
}
