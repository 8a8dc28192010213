/*
 * Tests that handlers named in scene and template data are found and called when their button or
 * switch is tapped. Each test writes JSON, starts the world, installs the presentation and only
 * then loads the data, because the taps need a running UI. ClickCounter sits on the root object
 * and records the calls that reach it.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tests.CoreTests;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Engine.Tests.UITests;

public sealed class SceneWiredHandlerTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ButtonsAndSwitchesCallTheMethodsTheSceneFileNamesAndAMissingOneIsLogged()
    {
        // Play covers (0, 0) to (200, 100) and names two handlers, of which ClickCounter has only
        // Count. Sound covers (0, 300) to (100, 350) and passes its new state to Switched.
        world.WriteScene("Hud", """
            { "objects": [
              { "id": "hud", "name": "Hud", "components": [ { "type": "Canvas" }, { "type": "ClickCounter" } ], "children": [
                { "name": "Play", "components": [
                  { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "size": [200, 100] } },
                  { "type": "Image" },
                  { "type": "Button", "fields": { "onClick": [
                    { "target": { "ref": "hud" }, "component": "ClickCounter", "method": "Count" },
                    { "target": { "ref": "hud" }, "component": "ClickCounter", "method": "Vanished" } ] } } ] },
                { "name": "Sound", "components": [
                  { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [0, 300], "size": [100, 50] } },
                  { "type": "Image" },
                  { "type": "OnOffSwitch", "fields": { "onChanged": [ { "target": { "ref": "hud" }, "component": "ClickCounter", "method": "Switched" } ] } } ] }
              ] }
            ] }
            """);
        world.Start();
        Presentation.Install(world.Runtime);
        world.Runtime.Scenes.LoadNow("Hud");

        Tap(new Vector2(50f, 50f));
        Tap(new Vector2(50f, 320f));

        ClickCounter counter = world.Runtime.Scenes.FindFirst<ClickCounter>()!;
        Assert.Equal(1, counter.Clicks);
        // The switch starts on, so the first tap reports false.
        Assert.Equal([false], counter.States);
        // The missing method is logged under the button's name, and the count of 1 above shows
        // that it does not keep the other handler from running.
        Assert.Contains(TestWorld.Errors(), e => e.StartsWith("Button 'Play'", StringComparison.Ordinal) && e.Contains("Vanished", StringComparison.Ordinal));
    }

    [Fact]
    public void ACopiedTemplatesButtonCallsTheCopyNotTheTemplate()
    {
        world.WriteTemplate("Hud", """
            { "id": "hud", "name": "Hud", "components": [ { "type": "Canvas" }, { "type": "ClickCounter" } ], "children": [
              { "name": "Play", "components": [
                { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "size": [200, 100] } },
                { "type": "Image" },
                { "type": "Button", "fields": { "onClick": [ { "target": { "ref": "hud" }, "component": "ClickCounter", "method": "Count" } ] } } ] }
            ] }
            """);
        world.Start();
        Presentation.Install(world.Runtime);
        SceneObject template = world.Runtime.Resources.LoadTemplate("Hud")!;

        // The "hud" reference in the button must point at the copied root after this. If it still
        // led to the template, the counts below would be swapped.
        SceneObject copy = SceneObject.Instantiate(template);
        Tap(new Vector2(50f, 50f));

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, template.GetComponent<ClickCounter>()!.Clicks);
    }

    /// <summary>
    /// Both events are pushed at once, but the release is delivered one frame after the press, so
    /// it takes two frames to complete a tap.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Input.Input.PushPointer(Input.PointerAction.Press, at);
        Input.Input.PushPointer(Input.PointerAction.Release, at);
        world.Frames(2);
    }
}
