using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Sits on a trigger near the top of an area: when it reaches the scene's "AreaEndPoint" trigger below the screen,
/// the area has scrolled away and is replaced by a new one on top of the stack.
/// </summary>
public sealed class AreaDeletePointCollider : Component
{
    public AreaController? AreaObject;

    private bool _ended;

    protected override void OnTriggerBegin(Collider other)
    {
        if (_ended || !other.SceneObject.CompareTag(GameTags.AreaEndPoint))
        {
            return;
        }

        if (GameManager.inst is not { } game || !AreaObject)
        {
            Log.Error($"AreaDeletePointCollider on '{SceneObject.Name}': no game manager or no area to remove");
            return;
        }

        // The area is destroyed at the end of the frame; one removal per area, however many steps remain.
        _ended = true;
        Log.Warning("AreaEndEvent");
        if (game.DeleteAreaData(AreaObject!))
        {
            game.AddAreaData(0);
        }
    }
}
