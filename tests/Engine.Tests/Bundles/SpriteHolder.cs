using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.Tests.BundleTests;

/// <summary>A component whose fields name assets, to see them resolved inside a bundle.</summary>
public sealed class SpriteHolder : Component
{
    public Texture? Picture;
    public TextAsset? Tint;
}
