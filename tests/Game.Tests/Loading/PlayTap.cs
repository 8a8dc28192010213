using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Game.Tests.Loading;

/// <summary>Taps a button through the pointer, as a person would: press on its centre, release there a frame later.</summary>
internal static class PlayTap
{
    public static void Tap(GameFixture game, Button button)
    {
        UiEventSystem ui = UiEventSystem.Of(game.Runtime);
        ui.TopmostAt(Vector2.Zero);
        Span<Vector2> corners = stackalloc Vector2[4];
        button.GetComponent<UiRect>()!.ScreenCorners(corners);
        Vector2 centre = (corners[0] + corners[2]) * 0.5f;
        Assert.True(UiEventSystem.IsSelfOrBelow(ui.TopmostAt(centre)!, button.SceneObject), "something covers the button");
        Input.PushPointer(PointerAction.Press, centre);
        game.Frames(1);
        Input.PushPointer(PointerAction.Release, centre);
        game.Frames(1);
    }
}
