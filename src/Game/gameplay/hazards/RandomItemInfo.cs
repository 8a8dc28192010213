using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>One pickup a random spawn point may create, and its weight among the others.</summary>
public struct RandomItemInfo
{
    public SceneObject? RandomItemPrefab;

    public int Weight;
}
