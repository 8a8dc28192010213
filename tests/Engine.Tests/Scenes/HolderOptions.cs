namespace QuokkaHops.Engine.Tests.SceneTests;

/// <summary>A plain record inside a component: copies get their own.</summary>
[Serializable]
public sealed class HolderOptions
{
    public int Level;
    public List<string> Names = [];
}
