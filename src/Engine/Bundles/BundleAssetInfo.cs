namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// One asset listed in a bundle's index: its short <paramref name="Name"/> (the source file name without
/// extension), its <paramref name="Kind"/>, its source <paramref name="Path"/> relative to the bundle's source folder,
/// and the ZIP <paramref name="Entry"/> holding its bytes.
/// </summary>
public sealed record BundleAssetInfo(string Name, BundleAssetKind Kind, string Path, string Entry);
