using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Audio;

/// <summary>
/// One playback voice on a scene object: a clip with volume, pitch, loop and an output mixer group, that can start
/// after a delay, stop, pause and resume, plus any number of overlapping one-shots that leave the clip alone.
/// Main thread only. Changes reach the mixer from its next block; <see cref="IsPlaying"/> is true from the call
/// that starts a sound until it has played out (a pending delay counts as playing, a pause does not).
/// </summary>
public sealed class AudioSource : Component
{
    [Stored]
    private AudioClip? clip;

    [Stored]
    private float volume = 1f;

    [Stored]
    private float pitch = 1f;

    [Stored]
    private bool loop;

    [Stored]
    private AudioMixerGroup? output;

    [Stored]
    private bool playOnCreated = true;

    private AudioVoice? voice;
    private SoftwareMixer? mixer;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice is not null)
            {
                voice.Volume = volume;
            }
        }
    }

    /// <summary>Playback speed (and so pitch); 1 is as recorded, 0 holds the sound still.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Max(0f, value);
            if (voice is not null)
            {
                voice.Pitch = pitch;
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice is not null)
            {
                voice.Loop = value;
            }
        }
    }

    /// <summary>The mixer group this source plays through; null plays straight to the output.</summary>
    public AudioMixerGroup? Output
    {
        get => output;
        set
        {
            output = value;
            if (voice is not null)
            {
                voice.Group = value;
            }
        }
    }

    /// <summary>Whether the clip starts by itself when the component is enabled.</summary>
    public bool PlayOnCreated
    {
        get => playOnCreated;
        set => playOnCreated = value;
    }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    public bool IsPaused => voice?.Paused ?? false;

    /// <summary>Starts <see cref="Clip"/> from its beginning, cutting off what it played before (one-shots go on).</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts <see cref="Clip"/> from its beginning after <paramref name="delaySeconds"/> of real time.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (clip is null)
        {
            Log.Warning($"audio: '{DescribeOwner()}' was asked to play but has no clip");
            return;
        }

        if (Voice() is AudioVoice v)
        {
            v.Play(clip, (long)Math.Round(Math.Max(0f, delaySeconds) * AudioFormat.SampleRate));
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever this source plays, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (Voice() is AudioVoice v)
        {
            mixer!.QueueOneShot(v, oneShot, Math.Max(0f, volumeScale));
        }
    }

    /// <summary>Silences the clip and every one-shot of this source.</summary>
    public void Stop() => voice?.Stop();

    public void Pause()
    {
        if (voice is not null)
        {
            voice.Paused = true;
        }
    }

    /// <summary>Continues a paused sound where it was.</summary>
    public void Resume()
    {
        if (voice is not null)
        {
            voice.Paused = false;
        }
    }

    protected override void OnCreated() => Voice();

    protected override void OnEnabled()
    {
        if (playOnCreated && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisabled() => voice?.Stop();

    protected override void OnDestroyed()
    {
        if (voice is not null)
        {
            mixer!.Remove(voice);
            voice = null;
        }
    }

    // Sources join the mixer once they are in a running scene; a dormant one (part of a template) stays silent.
    private AudioVoice? Voice()
    {
        if (voice is not null)
        {
            return voice;
        }

        if (!IsAlive || !Created)
        {
            Log.Warning($"audio: '{DescribeOwner()}' is not in a running scene and stays silent");
            return null;
        }

        mixer = AudioSystem.Of(Runtime.Current).Mixer;
        voice = new AudioVoice { Volume = volume, Pitch = pitch, Loop = loop, Group = output };
        mixer.Add(voice);
        return voice;
    }

    private string DescribeOwner()
    {
        try
        {
            return SceneObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "(no object)";
        }
    }
}
