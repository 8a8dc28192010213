using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>An area root that scrolls itself down at <see cref="ScreenScroll"/> every physics step.</summary>
public sealed class StageAreaContoller : Component
{
    public float ScreenScroll;

    public List<AreaObject>? ObjectList;

    public void SetScrollSpeed(float speed) => ScreenScroll = speed;

    protected override void OnFirstFrame() => ObjectList ??= [];

    protected override void OnPhysicsStep() => Transform.Position -= new Vector3(0f, ScreenScroll * Time.DeltaTime, 0f);
}
