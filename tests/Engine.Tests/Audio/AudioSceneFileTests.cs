/*
 * Loads scenes written as JSON into a temporary assets folder and checks how an audio source in
 * them finds its clip and mixer group. The constructor writes the sound and mixer files that the
 * scenes refer to, and each test adds its own scene before loading it. Loading happens at once,
 * and sound is then judged from the frames the rig records.
 */
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class AudioSceneFileTests : IDisposable
{
    private readonly AudioRig rig = new();

    public AudioSceneFileTests()
    {
        string sounds = Path.Combine(rig.AssetsFolder, "Sounds");
        Directory.CreateDirectory(sounds);
        Directory.CreateDirectory(Path.Combine(rig.AssetsFolder, "Scenes"));
        // 16384 of 32768 is a level of 0.5, and 2205 samples at 22050 Hz last 0.1 s.
        short[] loud = Enumerable.Repeat((short)16384, 2205).ToArray();
        File.WriteAllBytes(Path.Combine(sounds, "hum.wav"), TestClips.Wav(1, 1, 22050, 16, TestClips.Pcm16(loud)));
        File.WriteAllText(
            Path.Combine(sounds, "main.mixer"),
            """{ "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master", "volume": -6.0206 } ], "parameters": { "MusicVolume": "Music" } }""");
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_scene_source_gets_its_clip_and_group_from_asset_paths_and_plays_when_created()
    {
        WriteScene("hall", """{ "asset": "Sounds/hum.wav" }""");

        rig.Runtime.Scenes.LoadNow("hall");
        long start = rig.Run(2);

        AudioSource source = rig.Runtime.Scenes.FindFirst<AudioSource>()!;
        AudioMixer mixer = rig.Runtime.Assets.Load<AudioMixer>("Sounds/main.mixer");
        Assert.Equal("hum", source.Clip!.Name);
        Assert.Same(mixer.FindGroup("Music"), source.Output);
        Assert.True(source.IsPlaying);
        // Clip level 0.5, source volume 0.5 and the Music group's -6.0206 dB, which is a factor of
        // 0.5, multiply to 0.125. Only the second of the two frames is measured.
        Assert.Equal(0.5f * 0.5f * 0.5f, rig.Output.Peak(start + AudioRig.FramesPerTick), 3);
    }

    [Fact]
    public void A_missing_clip_fails_the_scene_with_the_clip_file_named()
    {
        WriteScene("broken", """{ "asset": "Sounds/nothing.wav" }""");

        var error = Assert.Throws<SceneFileException>(() => rig.Runtime.Scenes.LoadNow("broken"));

        Assert.Contains("nothing.wav", error.Message);
        Assert.Equal("clip", error.FieldName);
    }

    /// <summary>
    /// The clip argument is pasted in as raw JSON. With two dollar signs only doubled braces
    /// interpolate, so the closing braces of the JSON must stay separated by spaces.
    /// </summary>
    private void WriteScene(string name, string clip) =>
        File.WriteAllText(
            Path.Combine(rig.AssetsFolder, "Scenes", name + ".json"),
            $$"""
            { "objects": [ { "name": "speaker", "components": [ { "type": "AudioSource", "fields": {
                "clip": {{clip}}, "volume": 0.5, "loop": true,
                "output": { "asset": "Sounds/main.mixer", "group": "Music" } } } ] } ] }
            """);
}
