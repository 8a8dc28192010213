/*
 * Reads the sound table, mixer and clips from the Sounds folder under the test output directory
 * and checks them without starting a runtime. AssertCovers ties a table section to its enum: the
 * names must match the members, and the clip behind each entry must load under the name the entry
 * gives.
 */
using System.Text.Json.Nodes;
using mfw;
using QuokkaHops.Engine.Audio;
using Path = System.IO.Path;

namespace QuokkaHops.Game.Tests.Sound;

/// <summary>The sound table, mixer and clips that ship with the game fit together.</summary>
public sealed class ShippedSoundsTests
{
    private static readonly string Folder = Path.Combine(SoundRig.ShippedAssets, "Sounds");

    [Fact]
    public void The_table_names_every_sound_once_and_each_clip_loads()
    {
        var table = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Folder, "sound_table.json")))!;

        AssertCovers<SoundEnum.BGM>(table["bgm"]!.AsArray());
        AssertCovers<SoundEnum.SFX>(table["se"]!.AsArray());
    }

    [Fact]
    public void The_main_music_lasts_at_least_30_seconds_and_the_looped_effects_join_without_a_jump()
    {
        string music = Path.Combine(Folder, "bgm_climb.wav");
        // The lower bound of 1 byte rejects an empty file, and the upper one keeps the music
        // within 1,600,000 bytes.
        Assert.InRange(new FileInfo(music).Length, 1, 1_600_000);
        Assert.True(AudioClip.Load(music).LengthSeconds >= 30f);

        foreach (string loop in new[] { "sfx_jetpack", "sfx_lava_rumble" })
        {
            AudioClip clip = AudioClip.Load(Path.Combine(Folder, loop + ".wav"));
            float[] s = clip.Samples.ToArray();
            // The mean step between neighbouring samples, taken from the first 2000 steps, is the
            // yardstick: the wrap from the last sample to the first must stay below three times
            // that. A clip needs at least 2001 samples, or the index runs out of range.
            float typicalStep = Enumerable.Range(1, 2000).Average(i => Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[0] - s[^1]) < 3 * typicalStep, $"{loop} jumps at its loop point");
        }
    }

    [Fact]
    public void The_mixer_exposes_the_three_levels_at_their_defaults()
    {
        AudioMixer mixer = AudioMixerFile.Load(Path.Combine(Folder, "basic.mixer"));

        foreach ((string parameter, float db) in new[] { ("MasterVolumn", 0f), ("BgmVolumn", -7f), ("FxVolumn", 0f) })
        {
            Assert.True(mixer.TryGetFloat(parameter, out float actual), parameter);
            Assert.Equal(db, actual);
        }
    }

    private static void AssertCovers<T>(JsonArray entries)
        where T : struct, System.Enum
    {
        var named = entries.Select(e => e!["name"]!.GetValue<string>()).ToList();
        string[] members = System.Enum.GetNames<T>().Where(n => n != "none").ToArray();
        // Sorting makes table order irrelevant but keeps duplicates, so a name listed twice fails
        // just as a missing or unknown one does.
        Assert.Equal(members.Order(), named.Order());
        foreach (JsonNode? entry in entries)
        {
            string clip = entry!["clip"]!.GetValue<string>();
            Assert.Equal(clip, AudioClip.Load(Path.Combine(Folder, clip + ".wav")).Name);
        }
    }
}
