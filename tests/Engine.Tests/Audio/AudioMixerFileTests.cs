/*
 * Checks how AudioMixerFile.Parse turns a JSON description into a mixer with nested groups and
 * named volume parameters. One test reads a good description back through the mixer's lookups; the
 * other feeds in descriptions that each break one rule and checks the message of the
 * InvalidDataException. Parse is given the text itself, so no file has to exist.
 */
using QuokkaHops.Engine.Audio;

namespace QuokkaHops.Engine.Tests.Audio;

public sealed class AudioMixerFileTests
{
    [Fact]
    public void Groups_nest_start_at_their_volume_and_parameters_reach_them()
    {
        AudioMixer mixer = AudioMixerFile.Parse(
            """
            { "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master", "volume": -7 }, { "name": "Fx", "parent": "Master" } ],
              "parameters": { "MasterVolumn": "Master", "BgmVolumn": "Music" } }
            """,
            "basic",
            "basic.mixer");

        AudioMixerGroup music = mixer.FindGroup("Music")!;
        Assert.Equal("basic", mixer.Name);
        // Same compares identity: the parent has to be the very group object the mixer hands out,
        // not an equal copy.
        Assert.Same(mixer.FindGroup("Master"), music.Parent);
        Assert.True(mixer.TryGetFloat("BgmVolumn", out float db));
        Assert.Equal(-7f, db);
        // Fx gives no volume in the description, so it starts at 0 dB, which leaves the level
        // unchanged.
        Assert.Equal(0f, mixer.FindGroup("Fx")!.VolumeDb);
        // The names are expected in the order in which the description lists them.
        Assert.Equal(["MasterVolumn", "BgmVolumn"], mixer.ParameterNames);
    }

    /// <summary>
    /// A parent has to be listed before its children, which is why a group naming an absent
    /// "Master" is reported that way. Names must be unique, volumes must be numbers, and a
    /// parameter must point at a listed group.
    /// </summary>
    [Theory]
    [InlineData("[]", "the top level is not a JSON object")]
    [InlineData("{ \"groups\": [ ", "not valid JSON")]
    [InlineData("{ \"groups\": [] }", "\"groups\" must be a non-empty array")]
    [InlineData("{ \"groups\": [ { \"volume\": 1 } ] }", "groups[0]: needs a \"name\" string")]
    [InlineData("{ \"groups\": [ { \"name\": \"Fx\", \"parent\": \"Master\" } ] }", "parent 'Master' is not listed before it")]
    [InlineData("{ \"groups\": [ { \"name\": \"Fx\", \"volume\": \"loud\" } ] }", "\"volume\" must be a number of decibels")]
    [InlineData("{ \"groups\": [ { \"name\": \"Fx\" }, { \"name\": \"Fx\" } ] }", "group 'Fx' is listed twice")]
    [InlineData("{ \"groups\": [ { \"name\": \"Fx\" } ], \"parameters\": { \"FxVolumn\": \"Music\" } }", "parameter 'FxVolumn': no group 'Music'")]
    [InlineData("{ \"groups\": [ { \"name\": \"Fx\" } ], \"parameters\": [ \"Fx\" ] }", "\"parameters\" must be an object")]
    public void A_bad_description_names_the_file_and_the_entry(string json, string expected)
    {
        // The path is only there to be quoted; a message must carry both it and the reason, so
        // that a user can find the bad entry.
        var error = Assert.Throws<InvalidDataException>(() => AudioMixerFile.Parse(json, "m", "Sounds/m.mixer"));

        Assert.Contains("Sounds/m.mixer", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
