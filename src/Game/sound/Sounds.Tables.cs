/*
 * Ties SoundEnum members to loaded clips through a JSON table whose "bgm" and "se" arrays hold
 * "name" and "clip" pairs. The two init data calls rebuild a whole dictionary from the clip lists,
 * while the add operations put one clip into the dictionary already there. Both ways read entries
 * through TableArray, which triggers the single parse of the text that OnCreated loads, so
 * OnCreated has to run first. Entries that don't resolve are logged and skipped, and the play
 * operations then look their clips up in these dictionaries.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Storage;

namespace mfw;

/// <summary>The sound table: parsing it once, and building the music and effect dictionaries from it.</summary>
public sealed partial class Sounds
{
    private static readonly JsonDocumentOptions TableOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Registers the game-start click so interface clicks sound before the loading scene is done.</summary>
    public void init_FirstData()
    {
        if (firstNeedSounds.gameStartClick is AudioClip click)
        {
            add_soundToDict(click);
        }
        else
        {
            Log.Warning("사운드: SE 읽기 실패: firstNeedSounds.gameStartClick 이 비어 있다");
        }
    }

    /// <summary>
    /// Replaces the dictionary, so a clip added earlier through add_bgmToDict stays only if the
    /// table and allBgmClips yield it again. The ready flag means at least one entry resolved, not
    /// that all did.
    /// </summary>
    public void init_BgmData()
    {
        SoundTable();
        bgmReady = false;
        allBGMDict = BuildDictionary<SoundEnum.BGM>("bgm", "BGM_ENUM", allBgmClips);
        bgmReady = allBGMDict.Count > 0;
    }

    /// <summary>
    /// Starts from a fresh dictionary here too, which drops the click registered by init_FirstData
    /// unless allFxClips also holds that clip.
    /// </summary>
    public void init_SEData()
    {
        SoundTable();
        seReady = false;
        allSEDict = BuildDictionary<SoundEnum.SFX>("se", "SFX_ENUM", allFxClips);
        seReady = allSEDict.Count > 0;
    }

    /// <summary>Adds one music clip under the member the table gives its asset name.</summary>
    public void add_bgmToDict(AudioClip clip_) =>
        AddThroughTable(allBGMDict, "bgm", clip_, "사운드: BGM 읽기 실패: ", "사운드: 타이틀 BGM 로딩중 에러: " + clip_.Name);

    /// <summary>Adds one effect clip under the member the table gives its asset name.</summary>
    public void add_soundToDict(AudioClip clip_) =>
        AddThroughTable(allSEDict, "se", clip_, "사운드: SE 읽기 실패: ", "사운드: SE 읽기 로딩중 에러");

    /// <summary>The member of <typeparamref name="T"/> named exactly <paramref name="name_"/> (ordinal), if any.</summary>
    public bool find_enum_by_str<T>(string name_, out T found_)
        where T : struct, System.Enum
    {
        // Only declared names are compared, so unlike Enum.Parse a text such as "3" finds nothing,
        // and "Home" does not match home.
        foreach (T value in System.Enum.GetValues<T>())
        {
            if (string.Equals(System.Enum.GetName(value), name_, StringComparison.Ordinal))
            {
                found_ = value;
                return true;
            }
        }

        // For BGM and SFX the default is none, which is also a name that can be found, so callers
        // must go by the returned bool.
        found_ = default;
        return false;
    }

    // Parsed at most once; a table that cannot be read counts as empty, so the manager stays usable.
    private JsonObject SoundTable()
    {
        if (mSoundJson is not null)
        {
            return mSoundJson;
        }

        // Cached before the text is looked at: with no text or a failed parse this empty object
        // stays, so the error is logged once and later calls do not try again.
        mSoundJson = [];
        if (soundListText is null)
        {
            return mSoundJson;
        }

        try
        {
            if (JsonText.Parse(soundListText, TableOptions) is JsonObject table)
            {
                mSoundJson = table;
                ReportMissingArray(table, "bgm");
                ReportMissingArray(table, "se");
            }
            else
            {
                Log.Error("사운드: 사운드 테이블 '" + soundListJson + "'의 최상위가 JSON 객체가 아니다");
            }
        }
        catch (JsonException e)
        {
            Log.Error("사운드: 사운드 테이블 '" + soundListJson + "'이 올바른 JSON이 아니다: " + e.Message);
        }

        return mSoundJson;
    }

    private void ReportMissingArray(JsonObject table, string key)
    {
        // A missing key and a value of another kind both end here; TableArray then yields null for
        // that key and its dictionary is built empty.
        if (table[key] is not JsonArray)
        {
            Log.Error("사운드: 사운드 테이블 '" + soundListJson + "'에 \"" + key + "\" 배열이 없다");
        }
    }

    private JsonArray? TableArray(string key) => SoundTable()[key] as JsonArray;

    private Dictionary<T, AudioClip> BuildDictionary<T>(string key, string enumLabel, List<AudioClip> clips)
        where T : struct, System.Enum
    {
        var dict = new Dictionary<T, AudioClip>();
        JsonArray? entries = TableArray(key);
        for (int i = 0; entries is not null && i < entries.Count; i++)
        {
            if (!ReadEntry(entries[i], out string name, out string clipName))
            {
                Log.Warning("사운드: " + key + " 추가:실패: '" + soundListJson + "' \"" + key + "\"[" + i + "]: \"name\"과 \"clip\" 문자열이 필요하다");
                continue;
            }

            if (!find_enum_by_str(name, out T member))
            {
                Log.Info("사운드: " + key + " 추가:실패: 이름: " + name + "의 Sounds." + enumLabel + " 값이 없다.");
                continue;
            }

            // Clip names are compared case-sensitively, empty slots in the list are passed over,
            // and the first clip with the name is taken.
            AudioClip? clip = clips.Find(c => c is not null && string.Equals(c.Name, clipName, StringComparison.Ordinal));
            if (clip is null)
            {
                Log.Info("사운드: " + key + " 추가:실패: ENUM: " + name + "의 클립(" + clipName + ")이 없다.");
                continue;
            }

            // When two entries name the same member, the first one that resolved keeps it and the
            // later one is dropped without a log line.
            dict.TryAdd(member, clip);
        }

        return dict;
    }

    private void AddThroughTable<T>(Dictionary<T, AudioClip> dict, string key, AudioClip clip, string notFound, string addFailed)
        where T : struct, System.Enum
    {
        JsonArray? entries = TableArray(key);
        string? memberName = null;
        // Searches from clip to name, the reverse of BuildDictionary, and stops at the first entry
        // for the clip. If two names share one clip, only the earlier name gets it here, whereas
        // BuildDictionary fills both.
        foreach (JsonNode? entry in entries ?? [])
        {
            if (ReadEntry(entry, out string name, out string clipName) && string.Equals(clipName, clip.Name, StringComparison.Ordinal))
            {
                memberName = name;
                break;
            }
        }

        if (memberName is null || !find_enum_by_str(memberName, out T member))
        {
            Log.Info(notFound + clip.Name);
            return;
        }

        try
        {
            // Add throws when the member is already taken, which turns a second registration into
            // a warning and leaves the first clip in place.
            dict.Add(member, clip);
        }
        catch (ArgumentException)
        {
            Log.Warning(addFailed);
        }
    }

    private static bool ReadEntry(JsonNode? entry, out string name, out string clip)
    {
        // TryGetValue gives false for a number or a boolean, so an entry like {"name": 3, "clip":
        // "x"} is rejected without an exception.
        if (entry is JsonObject o && o["name"] is JsonValue n && n.TryGetValue(out string? nameValue)
            && o["clip"] is JsonValue c && c.TryGetValue(out string? clipValue))
        {
            name = nameValue;
            clip = clipValue;
            return true;
        }

        name = clip = "";
        return false;
    }
}
