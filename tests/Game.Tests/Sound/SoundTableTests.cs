/*
 * Feeds the Sounds manager good, partly broken, malformed and missing tables, and checks what can
 * then be played and what is logged. Each test builds its own SoundRig, whose constructor clears
 * the log before it creates the manager, so messages from creation count too. The init calls then
 * turn table entries into playable sounds, and BgmReady and SEReady tell whether that worked.
 */
using mfw;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Game.Tests.Sound;

public sealed class SoundTableTests
{
    [Fact]
    public void Entries_that_do_not_resolve_are_skipped_one_by_one_and_the_rest_loads()
    {
        // Bad entries stand before and between good ones, and the list ends in a trailing comma
        // that the reader has to accept. Indexes in the log count from zero: the entry without a
        // clip is "se"[1] and the number 42 is "se"[2].
        using var rig = new SoundRig("""
            {
              "bgm": [ { "name": "Finale", "clip": "main" }, { "name": "home", "clip": "home" } ],
              "se": [
                { "name": "NoSuch", "clip": "hit" },
                { "name": "Damage" },
                42,
                { "name": "GetScore", "clip": "coin" },
                { "name": "Damage", "clip": "hit" },
              ]
            }
            """);

        rig.Sounds.init_BgmData();
        rig.Sounds.init_SEData();

        Assert.True(rig.Sounds.BgmReady && rig.Sounds.SEReady);
        Assert.NotNull(rig.Sounds.playMusic(SoundEnum.BGM.home, true, true, 0f));
        // The clip "main" is present, but its entry carries the unknown name Finale, so
        // BGM_MainGame stays without music.
        Assert.Null(rig.Sounds.playMusic(SoundEnum.BGM.BGM_MainGame, true, true, 0f));
        // The earlier Damage entry without a clip must not claim the name, or the valid one
        // further down would be lost.
        Assert.NotNull(rig.Sounds.playFx(SoundEnum.SFX.Damage, false));
        Assert.Null(rig.Sounds.playFx(SoundEnum.SFX.GetScore, false));
        GameFixture.AssertInOrder(
            SoundRig.Lines,
            "사운드: bgm 추가:실패: 이름: Finale의 Sounds.BGM_ENUM 값이 없다.",
            "사운드: se 추가:실패: 이름: NoSuch의 Sounds.SFX_ENUM 값이 없다.",
            "사운드: se 추가:실패: 'Sounds/table.json' \"se\"[1]: \"name\"과 \"clip\" 문자열이 필요하다",
            "사운드: se 추가:실패: 'Sounds/table.json' \"se\"[2]:",
            "사운드: se 추가:실패: ENUM: GetScore의 클립(coin)이 없다.");
    }

    /// <summary>
    /// A repeated "bgm" key is reported like broken JSON instead of letting one of the two arrays
    /// win.
    /// </summary>
    [Theory]
    [InlineData("{ \"bgm\": [ { \"name\": ", "이 올바른 JSON이 아니다")]
    [InlineData("[ 1, 2 ]", "의 최상위가 JSON 객체가 아니다")]
    [InlineData("{ \"bgm\": [], \"se\": [], \"bgm\": [] }", "이 올바른 JSON이 아니다")]
    [InlineData("{ \"bgm\": 5, \"se\": {} }", "에 \"bgm\" 배열이 없다")]
    public void A_malformed_table_is_a_clear_error_and_the_manager_stays_usable(string table, string reason)
    {
        using var rig = new SoundRig(table);

        rig.Sounds.init_FirstData();
        rig.Sounds.init_BgmData();
        rig.Sounds.init_SEData();
        rig.Sounds.init_BgmData();

        // Four init calls must leave exactly one error with this reason, so asking again does not
        // repeat it.
        List<LogEntry> errors = Log.Ring.Snapshot().FindAll(e => e.Level == LogLevel.Error && e.Message.Contains(reason, StringComparison.Ordinal));
        Assert.Single(errors);
        Assert.Contains("'Sounds/table.json'", errors[0].Message);
        Assert.False(rig.Sounds.BgmReady || rig.Sounds.SEReady);
        Assert.Null(rig.Sounds.playFx(SoundEnum.SFX.SE_Button_Touch, false));
        // Playing a clip directly needs no table entry, so it still works after the table has
        // failed.
        Assert.NotNull(rig.Sounds.playFx(rig.Click, false));
    }

    [Fact]
    public void A_missing_table_file_is_named_when_the_manager_is_created()
    {
        using var rig = new SoundRig(table: null);

        Assert.Contains(SoundRig.Lines, l => l.StartsWith("사운드: 사운드 테이블을 읽지 못했다: 'Sounds/table.json'", StringComparison.Ordinal));
        rig.Sounds.init_SEData();
        Assert.False(rig.Sounds.SEReady);
    }

    [Fact]
    public void Single_clips_register_through_the_table_and_a_second_registration_is_refused()
    {
        using var rig = new SoundRig();
        rig.Sounds.add_soundToDict(rig.Hit);
        // Has the same name as the first clip but a level of 0.9, so the peak of 0.05 measured
        // below proves that the first registration was kept.
        rig.Sounds.add_soundToDict(Clips.Constant("hit", 0.9f, 0.1));
        rig.Sounds.add_soundToDict(Clips.Constant("unlisted", 0.9f, 0.1));
        rig.Sounds.add_bgmToDict(rig.Home);
        rig.Sounds.add_bgmToDict(rig.Home);
        rig.Sounds.add_bgmToDict(rig.Click);

        AudioSource hit = rig.Sounds.playFx(SoundEnum.SFX.Damage, false)!;
        long start = rig.Run(1);
        Assert.Equal(0.05f, rig.Output.Peak(start), 4);
        Assert.NotNull(hit);
        Assert.NotNull(rig.Sounds.playMusic(SoundEnum.BGM.home, true, true, 0f));
        // Registering single clips makes them playable but does not set the ready flags.
        Assert.False(rig.Sounds.SEReady || rig.Sounds.BgmReady);
        GameFixture.AssertInOrder(
            SoundRig.Lines,
            "사운드: SE 읽기 로딩중 에러",
            "사운드: SE 읽기 실패: unlisted",
            "사운드: 타이틀 BGM 로딩중 에러: home",
            "사운드: BGM 읽기 실패: click");
    }

    /// <summary>
    /// Matching is case-sensitive, and a failed lookup hands back none, as "damage" shows.
    /// </summary>
    [Theory]
    [InlineData("Damage", true, SoundEnum.SFX.Damage)]
    [InlineData("SE_Button_Touch", true, SoundEnum.SFX.SE_Button_Touch)]
    [InlineData("damage", false, SoundEnum.SFX.none)]
    [InlineData("", false, SoundEnum.SFX.none)]
    public void Member_names_match_exactly(string name, bool found, SoundEnum.SFX member)
    {
        using var rig = new SoundRig();

        Assert.Equal(found, rig.Sounds.find_enum_by_str(name, out SoundEnum.SFX value));
        Assert.Equal(member, value);
    }
}
