using System.Numerics;
using QuokkaHops.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace QuokkaHops.Desktop.Tests;

public class WindowReuseTests
{
    /// <summary>
    /// The test runner may run the next window test on another thread. The kept window's GL context used to stay
    /// on the first thread, so the next one built its shaders as nothing and the process died drawing with them.
    /// </summary>
    [Fact]
    public void The_kept_window_draws_the_same_lit_picture_from_another_thread()
    {
        Vector3 boxAt = new(0f, 0f, 0f);
        RlColor boxHere = Render(boxAt);
        RlColor boxThere = default;
        Exception? failure = null;
        var other = new Thread(() => failure = Record.Exception(() => boxThere = Render(boxAt)));
        other.Start();
        other.Join();

        Assert.Null(failure);
        Assert.NotEqual(new Color(0.2f, 0.3f, 0.5f).ToRaylibForTest(), boxHere);
        Assert.Equal(boxHere, boxThere);
    }

    private static RlColor Render(Vector3 boxAt)
    {
        Vector2 onScreen = default;
        Picture picture = WindowRig.Render(_ =>
        {
            var camera = SceneBuilder.Camera(new Vector3(0f, 0f, -10f), new Color(0.2f, 0.3f, 0.5f));
            SceneBuilder.Light(new Vector3(20f, 30f, 0f));
            SceneBuilder.Mesh(MeshShape.Box, boxAt, new Color(0.9f, 0.1f, 0.1f));
            Vector3 p = camera.WorldToScreenPoint(boxAt);
            onScreen = new Vector2(p.X, p.Y);
        });
        return picture.AtScreen(onScreen.X, onScreen.Y);
    }
}
