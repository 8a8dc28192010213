using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;

namespace mfw;

/// <summary>
/// A small ring of audio sources that acts as one playback channel. Starting a sound while the current source
/// still plays stops that source and moves on to the next one, so a restart never reuses the voice that was just
/// cut off. Clips count as the same when their asset names are equal.
/// </summary>
public sealed class AudioSourceBuffer
{
    public AudioSource[]? AudioSrcList;

    private int mNowIndex;

    public int MaxCount = 3;

    /// <summary>Carried for callers that fade; no operation here applies it.</summary>
    public float FadingTime = 0.2f;

    public int NowIndex => mNowIndex;

    public bool IsPlaying => getAudioSource().IsPlaying;

    /// <summary>Adds <paramref name="maxCnt_"/> silent sources to <paramref name="goForAttach_"/>; call once, first.</summary>
    public void init(SceneObject goForAttach_, int maxCnt_)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCnt_, 1);
        MaxCount = maxCnt_;
        AudioSrcList = new AudioSource[maxCnt_];
        for (int i = 0; i < maxCnt_; i++)
        {
            AudioSource source = goForAttach_.AddComponent<AudioSource>();
            source.PlayOnCreated = false;
            AudioSrcList[i] = source;
        }

        mNowIndex = 0;
    }

    public AudioSource getAudioSource() => Ring[mNowIndex];

    public bool isSameClip(AudioClip new_audio_) => SameClip(getAudioSource().Clip, new_audio_);

    /// <summary>The current source if it holds the same clip, else null.</summary>
    public AudioSource? getAudioSorce(AudioClip new_audio_) => isSameClip(new_audio_) ? getAudioSource() : null;

    /// <summary>The first source of the ring holding the same clip, playing or not, else null.</summary>
    public AudioSource? getSameAudioSorce(AudioClip new_audio_)
    {
        foreach (AudioSource source in Ring)
        {
            if (source && SameClip(source.Clip, new_audio_))
            {
                return source;
            }
        }

        return null;
    }

    public void incInnerIndex()
    {
        mNowIndex++;
        if (mNowIndex == MaxCount)
        {
            mNowIndex = 0;
        }
    }

    /// <summary>Plays on the current source, or on the next one when the current one is still playing.</summary>
    public AudioSource play(AudioClip clip_, AudioMixerGroup? grp_, bool isLoop_, float delay_) =>
        Start(clip_, grp_, isLoop_, volume: 1f, delay_);

    /// <summary>Like <see cref="play"/>, looping and at volume 0; raising the volume is the caller's.</summary>
    public AudioSource play_Loop_Fadein(AudioClip clip_, AudioMixerGroup? grp_, float fadeinTime_, float delay_) =>
        Start(clip_, grp_, isLoop: true, volume: 0f, delay_);

    /// <summary>Stops the current source and moves on; the other sources keep playing.</summary>
    public void stop()
    {
        getAudioSource().Stop();
        incInnerIndex();
    }

    public void StopAll()
    {
        foreach (AudioSource source in Ring)
        {
            source.Stop();
        }
    }

    public void pause()
    {
        foreach (AudioSource source in Ring)
        {
            source.Pause();
        }
    }

    public void resume()
    {
        foreach (AudioSource source in Ring)
        {
            source.Resume();
        }
    }

    private AudioSource[] Ring => AudioSrcList ?? throw new InvalidOperationException("AudioSourceBuffer.init has not been called");

    private static bool SameClip(AudioClip? held, AudioClip wanted) =>
        held is not null && string.Equals(held.Name, wanted.Name, StringComparison.Ordinal);

    private AudioSource Start(AudioClip clip, AudioMixerGroup? group, bool isLoop, float volume, float delay)
    {
        AudioSource source = getAudioSource();
        if (source.IsPlaying)
        {
            stop();
            source = getAudioSource();
        }

        source.Output = group;
        source.Pitch = 1f;
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = isLoop;
        source.PlayDelayed(delay);
        return source;
    }
}
