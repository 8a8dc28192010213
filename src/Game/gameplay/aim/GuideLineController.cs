using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The dotted aim arc: the ballistic path of the aimed jump from the character, one point per tenth of a second of
/// flight. Its object shows only while the player aims.
/// </summary>
public sealed class GuideLineController : Component
{
    /// <summary>
    /// A jump's force acts over one physics step on the character's mass (1.1): speed = power × 0.02 / 1.1 =
    /// power / 55, so the arc sets off at the speed the jump really takes off with.
    /// </summary>
    public const float PowerPerSpeed = 55f;

    public LineView? LineRenderer;

    public PlayerActive? PlayerInstance;

    /// <summary>How many points the line draws.</summary>
    public int VectexCount = 10;

    /// <summary>The arc computed last: the character's position and one point per step after it.</summary>
    [NotStored]
    public List<Vector3>? PositionList;

    /// <summary>Computes the arc of a jump along <paramref name="line"/> (unit length) with <paramref name="Power"/> and draws it.</summary>
    public void SetLine(Vector3 line, float Power)
    {
        if (!PlayerInstance)
        {
            Log.Error($"GuideLineController on '{SceneObject.Name}' has no PlayerInstance to draw from");
            return;
        }

        PositionList ??= new List<Vector3>(VectexCount + 1);
        PositionList.Clear();
        Vector3 p = PlayerInstance!.Transform.Position;
        PositionList.Add(p);
        Vector3 v = line * Power / PowerPerSpeed;
        Vector3 g = PhysicsWorld.Current.Gravity;
        float steps = VectexCount;
        for (int i = 0; i < VectexCount; i++)
        {
            p += v / steps;
            PositionList.Add(p);
            v += g / steps;
        }

        LineRenderer?.SetPoints(PositionList);
    }

    /// <summary>Shows (true) or hides (false) the arc.</summary>
    public void ActiveLine(bool input)
    {
        if (!input)
        {
            SceneObject.SetActive(false);
        }
        else if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }
    }

    /// <summary>Set when the object is first live, before anyone can aim: the character hides the arc in its own start.</summary>
    protected override void OnCreated()
    {
        if (LineRenderer)
        {
            LineRenderer!.PointCount = VectexCount;
        }
    }
}
