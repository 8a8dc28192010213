using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Audio;

/// <summary>
/// Lets scene and template files refer to sound assets: clips as <c>{ "asset": "Sounds/jump.wav" }</c> (".wav" or
/// ".ogg"), mixers as <c>{ "asset": "Sounds/main.mixer" }</c>, and a mixer's group as
/// <c>{ "asset": "Sounds/main.mixer", "group": "Music" }</c>. The asset cache loads each mixer once (scene loads
/// read it ahead on the thread pool), so groups named in different places belong to the same mixer.
/// </summary>
public static class AudioAssets
{
    public const string MixerExtension = ".mixer";

    public static void Register(AssetLoaders assets)
    {
        assets.Register(AudioClip.Load, ".wav", ".ogg");
        assets.Register(AudioMixerFile.Load, MixerExtension);
        ValueConverters.Register<AudioMixerGroup>(ReadGroup);
    }

    private static AudioMixerGroup ReadGroup(JsonNode node, IAssetResolver assets)
    {
        if (node is not JsonObject o || o["asset"] is not JsonValue mixerValue || o["group"] is not JsonValue groupValue
            || !mixerValue.TryGetValue(out string? mixerPath) || !groupValue.TryGetValue(out string? groupName))
        {
            throw new FormatException($"a mixer group is written {{ \"asset\": \"<path>.mixer\", \"group\": \"<name>\" }}, found {node.ToJsonString()}");
        }

        AudioMixer mixer = assets.LoadAsset(mixerPath) as AudioMixer ?? throw new FormatException($"asset \"{mixerPath}\" is not a mixer");
        return mixer.FindGroup(groupName) ?? throw new FormatException($"mixer \"{mixerPath}\" has no group \"{groupName}\"");
    }
}
