/*
 * Teaches the asset loaders and value converters to turn PNG files and JSON nodes into the
 * engine's drawing types. Register hands over the readers, which run later, when a value of their
 * type is read. The array forms all pass through Numbers, which checks count and kind, so the
 * readers can index its result directly. Malformed values end in a FormatException that quotes the
 * node found.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// Lets scene and template files hold drawing values: textures as <c>{ "asset": "Textures/x.png" }</c>, sprites
/// as a texture asset with an optional <c>"region": [x, y, w, h]</c>, colours as <c>"#RRGGBB"</c>,
/// <c>"#RRGGBBAA"</c> or <c>[r, g, b, a]</c> in 0..1, rectangles as <c>[x, y, w, h]</c>, random ranges as a number
/// or <c>[min, max]</c>, animation keys as <c>[time, x, y, z]</c>.
/// </summary>
public static class RenderingAssets
{
    public static void Register(AssetLoaders assets)
    {
        // The texture is named after its file without folder or extension, so "Textures/x.png"
        // becomes "x".
        assets.Register(path => Texture.FromPng(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)), ".png");
        ValueConverters.Register(ReadColor);
        ValueConverters.Register(node => ReadRect(node));
        ValueConverters.Register(ReadRange);
        ValueConverters.Register(ReadKey);
        ValueConverters.Register<Sprite>(ReadSprite);
    }

    private static Color ReadColor(JsonNode node)
    {
        if (node.GetValueKind() == JsonValueKind.String)
        {
            return Color.TryParseHex(node.GetValue<string>(), out Color color)
                ? color
                : throw new FormatException($"a colour is \"#RRGGBB\" or \"#RRGGBBAA\", found {node.ToJsonString()}");
        }

        // Three numbers mean an opaque colour: [1, 0.5, 0] gets alpha 1.
        float[] v = Numbers(node, 3, 4, "a colour");
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static Rect2D ReadRect(JsonNode node)
    {
        float[] v = Numbers(node, 4, 4, "a rectangle");
        return new Rect2D(v[0], v[1], v[2], v[3]);
    }

    private static FloatRange ReadRange(JsonNode node)
    {
        if (node.GetValueKind() == JsonValueKind.Number)
        {
            // A lone number goes to the one-value constructor, while an array must hold exactly
            // two.
            return new FloatRange(node.GetValue<float>());
        }

        float[] v = Numbers(node, 2, 2, "a range");
        return new FloatRange(v[0], v[1]);
    }

    private static AnimationKey ReadKey(JsonNode node)
    {
        float[] v = Numbers(node, 4, 4, "an animation key");
        return new AnimationKey(v[0], new Vector3(v[1], v[2], v[3]));
    }

    private static Sprite ReadSprite(JsonNode node, IAssetResolver assets)
    {
        // A missing "asset", or one that is not a string, fails here before anything is loaded.
        if (node is not JsonObject o || o["asset"] is not JsonValue asset || !asset.TryGetValue(out string? path))
        {
            throw new FormatException($"a sprite is {{ \"asset\": \"<path>.png\" }} with an optional \"region\", found {node.ToJsonString()}");
        }

        Texture texture = assets.LoadAsset(path) as Texture ?? throw new FormatException($"asset \"{path}\" is not a texture");
        // An absent or null region selects the whole texture; otherwise it is in texture pixels
        // from the top-left, as Sprite defines it.
        return o["region"] is JsonNode region ? new Sprite(texture, ReadRect(region)) : new Sprite(texture);
    }

    /// <summary>
    /// Returns as many values as the node holds, between min and max inclusive, so a caller that
    /// allows a span must check the length. The what text only words the errors, as in "a colour
    /// needs 3 to 4 numbers".
    /// </summary>
    private static float[] Numbers(JsonNode node, int min, int max, string what)
    {
        if (node is not JsonArray a || a.Count < min || a.Count > max)
        {
            throw new FormatException($"{what} needs {min}{(max > min ? $" to {max}" : "")} numbers, found {node.ToJsonString()}");
        }

        var values = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            // A JSON null arrives as a null element; the ?. makes it fail the comparison and reach
            // the FormatException instead of a null dereference.
            values[i] = a[i]?.GetValueKind() == JsonValueKind.Number
                ? a[i]!.GetValue<float>()
                : throw new FormatException($"{what} needs numbers, found {node.ToJsonString()}");
        }

        return values;
    }
}
