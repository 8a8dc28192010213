namespace QuokkaHops.Engine.Scenes;

/// <summary>Loads the asset a file names by path: from the file's own bundle when it has one, else built in.</summary>
public interface IAssetResolver
{
    object LoadAsset(string path);
}
