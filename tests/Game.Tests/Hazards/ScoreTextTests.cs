/*
 * Follows one floating score from its text and placement to its removal, on a canvas made by hand
 * inside a ClimbRig. The calls run in order: SetScore, SetPosition, then DrawScore, which makes
 * the hidden view appear and start rising.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.UI;
using QuokkaHops.Game.Tests.Gameplay;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>The shipped floating score on a real canvas.</summary>
public sealed class ScoreTextTests
{
    [Fact]
    public void AScoreOfFiftyShowsPlusFiftyRisesAHundredUnitsAndIsGoneAfterASecond()
    {
        using var rig = new ClimbRig();
        var canvasObject = new SceneObject("Hud");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        SceneObject view = SceneObject.Instantiate(HazardRig.Template("Prefabs/UI/ScoreText"), canvasObject.Transform);
        ScoreText text = view.GetComponent<ScoreText>()!;
        UiRect rect = view.GetComponent<UiRect>()!;

        text.SetScore(50);
        Assert.Equal("+ 50", view.GetComponent<Label>()!.Text);
        text.SetPosition(360f, 640f);
        // The point passed in must be converted to canvas units relative to the anchor; this one
        // is expected at half the canvas size.
        HazardRig.AssertClose(new Vector3(canvas.Size.X / 2f, canvas.Size.Y / 2f, 0f), new Vector3(rect.AnchoredPosition, 0f), 1e-3f);

        Assert.False(view.ActiveSelf);
        text.DrawScore();
        rig.Frames(1);
        Assert.True(view.ActiveSelf);
        // Together with the frame above this makes 28, when the rise is nearly complete. Four more
        // frames must destroy the view, so the two checks bracket its end.
        rig.Frames(27);
        float risen = rect.AnchoredPosition.Y - (canvas.Size.Y / 2f);
        Assert.InRange(risen, 90f, 100f);
        Assert.True(view.IsAlive);
        rig.Frames(4);
        Assert.False(view.IsAlive);
    }
}
