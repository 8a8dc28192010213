using QuokkaHops.Engine.Audio;

namespace mfw;

/// <summary>The clips needed before the loading scene has built the sound dictionaries; set in the start scene.</summary>
public sealed class FirstNeeedSounds
{
    public AudioClip? titleBgm;

    public AudioClip? popupShow;

    public AudioClip? popupYesClick;

    public AudioClip? popupNoClick;

    public AudioClip? gameStartClick;
}
