namespace QuokkaHops.Engine.Bundles;

/// <summary>What an asset in a bundle is, and so what loading it gives.</summary>
public enum BundleAssetKind
{
    /// <summary>A PNG image: a <see cref="Rendering.Texture"/>.</summary>
    Texture,

    /// <summary>A ".wav" or ".ogg" sound: an <see cref="Audio.AudioClip"/>.</summary>
    Clip,

    /// <summary>Any text or data file: a <see cref="TextAsset"/>.</summary>
    Text,

    /// <summary>A template file (one object tree): a dormant <see cref="Core.SceneObject"/>.</summary>
    Template,

    /// <summary>A scene file, loaded by name through the scene director.</summary>
    Scene,

    /// <summary>The bundle manifest: a <see cref="BundleManifest"/>.</summary>
    Manifest,
}
