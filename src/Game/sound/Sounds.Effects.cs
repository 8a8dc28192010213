using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>
/// Effects: one-shots on the general pool, loops on the primary loop channel, and the same on the secondary
/// loop channel for the operations named Sub.
/// </summary>
public sealed partial class Sounds
{
    public AudioSource? playFx(SoundEnum.SFX sfx_, bool isLoop)
    {
        if (!allSEDict.TryGetValue(sfx_, out AudioClip? clip))
        {
            Log.Warning("사운드: 없는듯? " + sfx_);
            return null;
        }

        return play(clip, groupFx, isLoop);
    }

    public AudioSource? playFx(AudioClip aclip_, bool isLoop) => play(aclip_, groupFx, isLoop);

    /// <summary>
    /// A one-shot on a free pool source, or a loop on the primary loop channel; a loop of the same clip that is
    /// already running is returned as it is, not restarted.
    /// </summary>
    public AudioSource? play(AudioClip aclip_, AudioMixerGroup? agrp_, bool isLoop)
    {
        AudioSource free = getAudioSource();
        free.Output = agrp_;
        free.Pitch = 1f;
        if (!isLoop)
        {
            free.PlayOneShot(aclip_);
            return free;
        }

        AudioSource? running = mFxAudioBuf.getAudioSorce(aclip_);
        if (running is not null && running.IsPlaying)
        {
            return running;
        }

        return mFxAudioBuf.play(aclip_, agrp_, true, 0f);
    }

    public AudioSource? StopFx(SoundEnum.SFX sfx_) => StopOn(mFxAudioBuf, sfx_);

    public void StopLoopFx() => mFxAudioBuf.stop();

    public void PauseLoopFx() => mFxAudioBuf.pause();

    public void ResumeLoopFx() => mFxAudioBuf.resume();

    public AudioSource? SetFxVolume(SoundEnum.SFX sfx_, float volume) => SetVolumeOn(mFxAudioBuf, sfx_, volume);

    public AudioSource? getFxAudioSorce(AudioClip clip) => mFxAudioBuf.getAudioSorce(clip);

    /// <summary>A loop on the secondary loop channel, or a one-shot on a free pool source; returns only a running loop.</summary>
    public AudioSource? playSubFx(SoundEnum.SFX sfx_, bool isLoop)
    {
        if (!allSEDict.TryGetValue(sfx_, out AudioClip? clip))
        {
            return null;
        }

        if (isLoop)
        {
            AudioSource? running = mFxSubBuf.getAudioSorce(clip);
            if (running is not null && running.IsPlaying)
            {
                return running;
            }

            mFxSubBuf.play(clip, groupFx, true, 0f);
            return null;
        }

        getAudioSource().PlayOneShot(clip);
        return null;
    }

    public AudioSource? StopSubFx(SoundEnum.SFX sfx_) => StopOn(mFxSubBuf, sfx_);

    public void StopSubFx() => mFxSubBuf.stop();

    public void PauseSubFx() => mFxSubBuf.pause();

    public void ResumeSubFx() => mFxSubBuf.resume();

    public AudioSource? SetSubFxVolume(SoundEnum.SFX sfx_, float volume) => SetVolumeOn(mFxSubBuf, sfx_, volume);

    public AudioSource? getSubFxAudioSorce(AudioClip clip) => mFxSubBuf.getAudioSorce(clip);

    /// <summary>
    /// The first free source among the first <see cref="audioSourceCount"/> of the pool. When all of those are
    /// busy a new source is added; sources added that way are never searched, so each busy request adds one.
    /// </summary>
    public AudioSource getAudioSource()
    {
        for (int i = 0; i < audioSourceCount && i < mAudSrcList.Count; i++)
        {
            if (!mAudSrcList[i].IsPlaying)
            {
                return mAudSrcList[i];
            }
        }

        AudioSource added = AddPoolSource();
        mAudSrcList.Add(added);
        return added;
    }

    /// <summary>The first of the first <see cref="audioSourceCount"/> pool sources holding this very clip, or null.</summary>
    public AudioSource? getAudioSource(AudioClip clip)
    {
        for (int i = 0; i < audioSourceCount && i < mAudSrcList.Count; i++)
        {
            if (ReferenceEquals(mAudSrcList[i].Clip, clip))
            {
                return mAudSrcList[i];
            }
        }

        return null;
    }

    public void stopAllSE()
    {
        for (int i = 0; i < audioSourceCount && i < mAudSrcList.Count; i++)
        {
            if (mAudSrcList[i].IsPlaying)
            {
                mAudSrcList[i].Stop();
            }
        }
    }

    private AudioSource? StopOn(AudioSourceBuffer channel, SoundEnum.SFX sfx)
    {
        if (!allSEDict.TryGetValue(sfx, out AudioClip? clip))
        {
            return null;
        }

        AudioSource? source = channel.getAudioSorce(clip);
        if (source is not null)
        {
            source.Loop = false;
            source.Stop();
        }

        return source;
    }

    private AudioSource? SetVolumeOn(AudioSourceBuffer channel, SoundEnum.SFX sfx, float volume)
    {
        if (!allSEDict.TryGetValue(sfx, out AudioClip? clip))
        {
            return null;
        }

        AudioSource? source = channel.getAudioSorce(clip);
        if (source is not null)
        {
            source.Volume = volume;
        }

        return source;
    }
}
