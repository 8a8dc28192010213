namespace QuokkaHops.Engine.Core;

/// <summary>Told when a watched transform, or one of its parents, moves, turns, scales or changes parent.</summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}
