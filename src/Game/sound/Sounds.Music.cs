using System.Collections;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>Music on the music channel.</summary>
public sealed partial class Sounds
{
    private RoutineHandle? mFadeIn;

    /// <summary>
    /// Starts a music; if a music source still holds the same clip (playing or stopped) that source restarts
    /// instead. Music always starts at once: <paramref name="stopSameSound_"/> and <paramref name="delay_"/> are
    /// accepted for the callers' sake and have no effect.
    /// </summary>
    public AudioSource? playMusic(SoundEnum.BGM bgmEnum_, bool stopSameSound_, bool isLoop_, float delay_)
    {
        if (!allBGMDict.TryGetValue(bgmEnum_, out AudioClip? clip))
        {
            Log.Info("사운드: 없는 BGM: " + bgmEnum_);
            return null;
        }

        AudioSource? same = mBgmAudioBuf.getSameAudioSorce(clip);
        if (same is null)
        {
            return mBgmAudioBuf.play(clip, groupMusic, isLoop_, 0f);
        }

        Log.Error("Same Audio");
        same.Play();
        return same;
    }

    /// <summary>
    /// Starts a looping music from silence and raises it to full volume over <paramref name="fadeinTime_"/>
    /// seconds of real time, unless the same music already plays and <paramref name="stopSameSound_"/> is false.
    /// </summary>
    public AudioSource? playMusic_Loop_Fadein(SoundEnum.BGM bgmEnum_, float fadeinTime_, bool stopSameSound_, float delay_)
    {
        if (!allBGMDict.TryGetValue(bgmEnum_, out AudioClip? clip))
        {
            Log.Info("사운드: 없는 BGM: " + bgmEnum_);
            return null;
        }

        if (!stopSameSound_ && mBgmAudioBuf.IsPlaying && mBgmAudioBuf.isSameClip(clip))
        {
            return null;
        }

        AudioSource source = mBgmAudioBuf.play_Loop_Fadein(clip, groupMusic, fadeinTime_, 0f);
        StopRoutine(mFadeIn);
        mFadeIn = StartRoutine(FadeIn(source, clip, fadeinTime_));
        return source;
    }

    /// <summary>Silences every music source.</summary>
    public void stopMusic()
    {
        mBgmAudioBuf.stop();
        mBgmAudioBuf.StopAll();
    }

    // Gives up as soon as the source is taken for another clip.
    private static IEnumerator FadeIn(AudioSource source, AudioClip clip, float seconds)
    {
        for (float t = 0f; t < seconds; t += Time.UnscaledDeltaTime)
        {
            if (!source || source.Clip != clip)
            {
                yield break;
            }

            source.Volume = t / seconds;
            yield return null;
        }

        if (source && source.Clip == clip)
        {
            source.Volume = 1f;
        }
    }
}
