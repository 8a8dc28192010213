namespace QuokkaHops.Engine.Bundles;

/// <summary>One bundle in the cache: its cache name and version, where it came from, its size and its file.</summary>
public sealed record CachedBundle(string Name, ContentHash Version, string Url, long Size, string Path);
