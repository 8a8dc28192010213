using System.Text.Json.Nodes;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace mfw;

/// <summary>
/// The game's one sound manager. It owns every audio source the game plays through (all on its own object),
/// maps <see cref="SoundEnum"/> names to clips through the sound table, plays music and effects on request and
/// turns the user's volume settings into mixer levels. Lives in the start scene; reached through
/// <see cref="Singleton{T}.inst"/>. The operations are split by concern over the Sounds.*.cs files.
/// </summary>
public sealed partial class Sounds : Singleton<Sounds>
{
    /// <summary>
    /// Path of the sound table under the assets folder. The text is read when the manager is created (with its
    /// scene, before play) and parsed on first need.
    /// </summary>
    public string soundListJson = "";

    private JsonObject? mSoundJson;

    private bool bgmReady;

    private bool seReady;

    private readonly List<AudioSource> mAudSrcList = [];

    private readonly AudioSourceBuffer mVoiceAudioBuf = new();

    private readonly AudioSourceBuffer mBgmAudioBuf = new();

    private readonly AudioSourceBuffer mFxAudioBuf = new();

    private readonly AudioSourceBuffer mFxSubBuf = new();

    public AudioMixer? basicMixer;

    /// <summary>Set in the scene; nothing routes to it directly (every group sits under it).</summary>
    public AudioMixerGroup? groupMaster;

    public AudioMixerGroup? groupMusic;

    public AudioMixerGroup? groupFx;

    public int audioSourceCount = 10;

    public FirstNeeedSounds firstNeedSounds = new();

    private Dictionary<SoundEnum.BGM, AudioClip> allBGMDict = [];

    private Dictionary<SoundEnum.SFX, AudioClip> allSEDict = [];

    public List<AudioClip> allVoiceClips = [];

    public List<AudioClip> allBgmClips = [];

    public List<AudioClip> allFxClips = [];

    private string? mNowCharModelName;

    private string? mNowSpiritName;

    private string? soundListText;

    private const int ChannelSources = 3;

    public bool BgmReady => bgmReady;

    public bool SEReady => seReady;

    public string? NowCharModelName
    {
        get => mNowCharModelName;
        set => mNowCharModelName = value;
    }

    public string? NowSpiritName
    {
        get => mNowSpiritName;
        set => mNowSpiritName = value;
    }

    public float DefaultValue_MinVolume => -40f;

    public float DefaultValue_MasterGroup => 0f;

    public float DefaultValue_MusicGroup => -7f;

    public float DefaultValue_FxGroup => 0f;

    public override void Init()
    {
    }

    protected override void OnCreated()
    {
        mVoiceAudioBuf.init(SceneObject, ChannelSources);
        mBgmAudioBuf.init(SceneObject, ChannelSources);
        mFxAudioBuf.init(SceneObject, ChannelSources);
        mFxSubBuf.init(SceneObject, ChannelSources);
        mBgmAudioBuf.FadingTime = 0.3f;
        for (int i = 0; i < audioSourceCount; i++)
        {
            mAudSrcList.Add(AddPoolSource());
        }

        soundListText = ReadSoundList();
    }

    private AudioSource AddPoolSource()
    {
        AudioSource source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnCreated = false;
        return source;
    }

    private string? ReadSoundList()
    {
        try
        {
            string path = AssetLoaders.ResolveInside(Runtime.Current.Assets.AssetsRoot, soundListJson);
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            QuokkaHops.Engine.Logging.Log.Error("사운드: 사운드 테이블을 읽지 못했다: '" + soundListJson + "': " + e.Message);
            return null;
        }
    }
}
