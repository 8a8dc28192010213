/*
 * Tests how pointer input finds its UI element and what the element then receives. Most tests
 * build canvases through UiWorld, push input that takes effect on the next frame, and read back
 * PointerRecorder events, clicks or switch changes. Others ask UiEventSystem.TopmostAt directly,
 * often with no frame in between, to show that the answer keeps up with changes to the scene. One
 * test watches the version number of the structure walk to see which changes count.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tests.CoreTests;
using QuokkaHops.Engine.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.Tests.UITests;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test case, so each one gets its own runtime and
    /// Dispose ends it.
    /// </summary>
    private readonly UiWorld ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void APressGoesToTheTopmostElementAndItsDragsAndReleaseFollowItAnywhere()
    {
        Canvas canvas = ui.Canvas();
        PointerRecorder below = ui.Element<PointerRecorder>(canvas, "Below", new Vector2(100f, 100f), new Vector2(200f, 200f));
        below.SceneObject.AddComponent<Image>();
        PointerRecorder above = ui.Element<PointerRecorder>(canvas, "Above", new Vector2(150f, 150f), new Vector2(200f, 200f));
        above.SceneObject.AddComponent<Image>();

        // The point lies in both squares, Below from 100 to 300 and Above from 150 to 350. Above
        // was added later and wins.
        ui.Press(new Vector2(160f, 160f));
        ui.Drag(new Vector2(600f, 900f));
        ui.Release(new Vector2(120f, 110f));

        Assert.Empty(below.Events);
        // The drag is measured from the press: 600 - 160 = 440 and 900 - 160 = 740. The release at
        // (120, 110) lies outside Above but inside Below, so Above still gets the event and Below
        // is only named in it.
        Assert.Equal(["press 160,160", "drag 600,900 by 440,740", "release 120,110 over Below"], above.Events);
    }

    [Fact]
    public void AHigherCanvasWinsOverLaterSiblingsAndPassThroughElementsAreSkipped()
    {
        Canvas popup = ui.Canvas("Popup", sortOrder: 5);
        Canvas hud = ui.Canvas("Hud", sortOrder: 0);
        PointerRecorder dialog = ui.Element<PointerRecorder>(popup, "Dialog", Vector2.Zero, new Vector2(720f, 1280f));
        dialog.SceneObject.AddComponent<Image>();
        PointerRecorder stick = ui.Element<PointerRecorder>(hud, "Stick", Vector2.Zero, new Vector2(720f, 1280f));
        stick.SceneObject.AddComponent<Image>();
        // Glass and FadingImage come after Dialog in the same canvas and cover it fully, so either
        // would take the press if it were not passed through. Glass opts out by itself,
        // FadingImage through the group above it.
        Image glass = ui.Element<Image>(popup, "Glass", Vector2.Zero, new Vector2(720f, 1280f));
        glass.CatchesPointer = false;
        AlphaGroup fading = ui.Element<AlphaGroup>(popup, "Fading", Vector2.Zero, new Vector2(720f, 1280f));
        fading.BlocksPointer = false;
        ui.Element<Image>(fading, "FadingImage", Vector2.Zero, new Vector2(720f, 1280f));

        ui.Press(new Vector2(10f, 10f));

        Assert.Single(dialog.Events);
        Assert.Empty(stick.Events);
        Assert.Equal("Dialog", UiEventSystem.Of(ui.World.Runtime).TopmostAt(new Vector2(10f, 10f))!.Name);

        // With Dialog inactive nothing in the popup catches the pointer, so the query falls
        // through to the lower canvas. No frame runs before the second query.
        dialog.SceneObject.SetActive(false);
        Assert.Equal("Stick", UiEventSystem.Of(ui.World.Runtime).TopmostAt(new Vector2(10f, 10f))!.Name);
    }

    [Fact]
    public void TheQueryForThePointerOverUiFollowsThePointer()
    {
        Canvas canvas = ui.Canvas();
        ui.Element<Image>(canvas, "Menu", new Vector2(600f, 1200f), new Vector2(100f, 60f));

        // Only moves are pushed, so the answer does not depend on a press. Menu spans x 600 to 700
        // and y 1200 to 1260.
        ui.Drag(new Vector2(650f, 1230f));
        Assert.True(UiEventSystem.IsPointerOverUi);

        ui.Drag(new Vector2(300f, 300f));
        Assert.False(UiEventSystem.IsPointerOverUi);
    }

    [Fact]
    public void AButtonClicksOnlyWhenReleasedOverItselfOrItsChildren()
    {
        Canvas canvas = ui.Canvas();
        Button button = ui.Element<Button>(canvas, "Play", new Vector2(100f, 100f), new Vector2(200f, 100f));
        button.SceneObject.AddComponent<Image>();
        ui.Element<Label>(button, "Caption", Vector2.Zero, new Vector2(200f, 100f)).Text = "Play";
        int clicks = 0;
        button.Clicked += () => clicks++;

        // Three tries: the release at (250, 120) is still on the button, under its caption, and
        // clicks. The one at (500, 500) is outside, and the last pair meets a button that is not
        // interactable.
        ui.Press(new Vector2(150f, 150f));
        ui.Release(new Vector2(250f, 120f));
        ui.Press(new Vector2(150f, 150f));
        ui.Release(new Vector2(500f, 500f));
        button.Interactable = false;
        ui.Press(new Vector2(150f, 150f));
        ui.Release(new Vector2(150f, 150f));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ASwitchFlipsOnClickAndReportsOnlyRealChanges()
    {
        Canvas canvas = ui.Canvas();
        OnOffSwitch sound = ui.Element<OnOffSwitch>(canvas, "Sound", new Vector2(100f, 100f), new Vector2(100f, 60f));
        sound.SceneObject.AddComponent<Image>();
        var changes = new List<bool>();
        sound.Changed += changes.Add;

        // The switch starts on, so this assignment changes nothing and reports nothing.
        // SetWithoutNotify then turns it off silently, the click turns it on (true) and the last
        // assignment turns it off (false).
        sound.IsOn = true;
        sound.SetWithoutNotify(false);
        ui.Press(new Vector2(120f, 120f));
        ui.Release(new Vector2(120f, 120f));
        sound.IsOn = false;

        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void PushedInputTakesEffectNextFrameInOrderWithPerFrameFlags()
    {
        EngineInput.PushPointer(Input.PointerAction.Press, new Vector2(1f, 2f));
        EngineInput.PushPointer(Input.PointerAction.Release, new Vector2(3f, 4f));
        EngineInput.PushKey(Input.Key.Escape, down: true);
        // Pushing only queues the input; the state read by the game stays as it was until a frame
        // runs.
        Assert.False(EngineInput.PointerPressed);

        ui.World.Frames(1);
        Assert.True(EngineInput.PointerPressed && EngineInput.PointerHeld && !EngineInput.PointerReleased);
        Assert.Equal(new Vector2(1f, 2f), EngineInput.PointerPosition);
        Assert.False(EngineInput.IsKeyHeld(Input.Key.Escape));

        // The release of that press, and the key pushed after it, come a frame later.
        ui.World.Frames(1);
        Assert.True(EngineInput.PointerReleased && !EngineInput.PointerPressed && !EngineInput.PointerHeld);
        Assert.Equal(new Vector2(3f, 4f), EngineInput.PointerPosition);
        Assert.True(EngineInput.WasKeyPressed(Input.Key.Escape) && EngineInput.IsKeyHeld(Input.Key.Escape));

        ui.World.Frames(1);
        // Pressed and released flags last one frame, while a held key stays held until its release
        // is pushed.
        Assert.False(EngineInput.PointerPressed || EngineInput.PointerReleased || EngineInput.WasKeyPressed(Input.Key.Escape));
        Assert.True(EngineInput.IsKeyHeld(Input.Key.Escape));
    }

    [Theory]
    [InlineData("deactivated", "Other")]
    [InlineData("graphic off", "Other")]
    [InlineData("stops catching", "Other")]
    [InlineData("group lets through", "Other")]
    [InlineData("moved", "Other")]
    [InlineData("anchored elsewhere", "Other")]
    [InlineData("canvas moved", "Target")]
    [InlineData("canvas switched off", "Other")]
    [InlineData("cover moved in", "Cover")]
    [InlineData("canvas switched on", "Top")]
    [InlineData("parent shrunk", "Other")]
    [InlineData("parent pivot", "Other")]
    [InlineData("re-parented", "Other")]
    [InlineData("destroyed", "Other")]
    [InlineData("covered", "Cover")]
    [InlineData("canvas raised", "Other")]
    [InlineData("screen resized", "Other")]
    [InlineData("nothing", "Target")]
    public void TheHitTestFollowsEveryChangeSinceTheLastOneWithinTheFrame(string change, string expected)
    {
        Canvas canvas = ui.Canvas();
        Canvas other = ui.Canvas("OtherCanvas", sortOrder: -1);
        ui.Element<Image>(other, "Other", Vector2.Zero, new Vector2(720f, 1280f));
        AlphaGroup panel = ui.Element<AlphaGroup>(canvas, "Panel", new Vector2(100f, 100f), new Vector2(400f, 400f));
        UiRect panelRect = panel.GetComponent<UiRect>()!;
        // With anchors from zero to one and size zero, Target fills Panel, from 100 to 500 on both
        // axes. The tested point (450, 450) is inside it, and also inside the 400 to 500 square
        // where Cover and Top would lie.
        Image target = ui.Element<Image>(panel, "Target", Vector2.Zero, Vector2.Zero);
        UiRect targetRect = target.GetComponent<UiRect>()!;
        targetRect.AnchorMax = Vector2.One;
        var aside = new SceneObject("Aside");
        aside.SetActive(false);
        Image cover = ui.Element<Image>(new SceneObject("Outside").AddComponent<UiRect>(), "Cover", new Vector2(400f, 400f), new Vector2(100f, 100f));
        var late = new SceneObject("Late");
        late.SetActive(false);
        ui.Element<Image>(late.AddComponent<Canvas>(), "Top", new Vector2(400f, 400f), new Vector2(100f, 100f));
        var at = new Vector2(450f, 450f);
        UiEventSystem events = UiEventSystem.Of(ui.World.Runtime);
        // The frame and the first query settle the layout and the hit order. The change is then
        // made and queried again with no frame between, so an answer kept from the first query
        // would fail the test.
        ui.World.Frames(1);
        Assert.Equal("Target", events.TopmostAt(at)?.Name);

        // Each arm makes one change. For example, "parent shrunk" leaves Panel at 100 to 200 and
        // "moved" puts it at x -200 to 200, both off the point. "screen resized" scales by 540 /
        // 720 = 0.75, so Target ends at 375 while Other still fills the screen. The last arm
        // checks the name, so a misspelt case fails instead of passing as "nothing".
        Action act = change switch
        {
            "deactivated" => () => target.SceneObject.SetActive(false),
            "graphic off" => () => target.Enabled = false,
            "stops catching" => () => target.CatchesPointer = false,
            "group lets through" => () => panel.BlocksPointer = false,
            "moved" => () => panel.Transform.LocalPosition -= new Vector3(300f, 0f, 0f),
            "anchored elsewhere" => () => panelRect.AnchoredPosition -= new Vector2(300f, 0f),
            "canvas moved" => () => canvas.Transform.LocalPosition -= new Vector3(300f, 0f, 0f),
            "canvas switched off" => () => canvas.Enabled = false,
            "canvas switched on" => () => late.SetActive(true),
            "cover moved in" => () => cover.Transform.SetParent(canvas.Transform, keepWorld: false),
            "parent shrunk" => () => panelRect.Size = new Vector2(100f, 100f),
            "parent pivot" => () => panelRect.Pivot = Vector2.One,
            "re-parented" => () => target.Transform.SetParent(aside.Transform),
            "destroyed" => () => SceneObject.DestroyImmediate(target.SceneObject),
            "covered" => () => ui.Element<Image>(canvas, "Cover", new Vector2(400f, 400f), new Vector2(100f, 100f)),
            "canvas raised" => () => other.SortOrder = 1,
            "screen resized" => () => Rendering.Screen.SetSize(540, 960),
            _ => () => Assert.Equal("nothing", change),
        };
        act();

        Assert.Equal(expected, events.TopmostAt(at)?.Name);
    }

    [Fact]
    public void AnElementMovedOutOfItsCanvasIsNeitherLaidOutNorHitThere()
    {
        Canvas canvas = ui.Canvas();
        Image element = ui.Element<Image>(canvas, "Element", new Vector2(100f, 100f), new Vector2(100f, 100f));
        var outside = new SceneObject("Outside");
        UiEventSystem events = UiEventSystem.Of(ui.World.Runtime);
        ui.World.Frames(1);
        Assert.Equal("Element", events.TopmostAt(new Vector2(150f, 150f))?.Name);
        // The position is kept to show that leaving the canvas does not move the element.
        Vector3 placed = element.Transform.Position;

        element.Transform.SetParent(outside.Transform);

        Assert.Null(events.TopmostAt(new Vector2(150f, 150f)));
        Assert.Equal(placed, element.Transform.Position);
    }

    [Fact]
    public void ChangesOutsideEveryCanvasLeaveTheWalkStanding()
    {
        Canvas canvas = ui.Canvas();
        Image target = ui.Element<Image>(canvas, "Target", Vector2.Zero, new Vector2(100f, 100f));
        var world = new SceneObject("World");
        var part = new SceneObject("Part");
        ui.World.Frames(1);
        // The version is taken after a frame, once the canvas has been walked. The four changes
        // below touch only objects outside a canvas and must leave it alone; adding a component to
        // Target, which is inside one, must not.
        long walked = ui.World.Runtime.WalkedStructureVersion;

        part.Transform.SetParent(world.Transform);
        part.AddComponent<Bare>();
        part.SetActive(false);
        SceneObject.DestroyImmediate(world);
        Assert.Equal(walked, ui.World.Runtime.WalkedStructureVersion);

        target.SceneObject.AddComponent<Bare>();
        Assert.NotEqual(walked, ui.World.Runtime.WalkedStructureVersion);
    }
}
