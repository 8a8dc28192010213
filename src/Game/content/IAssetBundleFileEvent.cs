namespace ab;

/// <summary>Told when a bundle file has been opened or is about to be closed (the bundle manager).</summary>
public interface IAssetBundleFileEvent
{
    void OnAssetBundleFileLoaded(string bundleName);

    void OnAssetBundleFileUnloaded(string bundleName);
}
