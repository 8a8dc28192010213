/*
 * Times whole engine frames over a synthetic HUD, a popup list and looping particle effects, with
 * no game code involved. Setup installs the presentation layer, builds the scene, presses the
 * pointer once and runs warm-up frames. Warm-up and benchmark both go through Frame, which moves
 * the pointer and then steps the runtime. The pointer is never released, so the drag begun in
 * Setup lasts through the measured frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Drawing.Bench;

/// <summary>
/// The per-frame engine side of drawing in steady play, without a window: a HUD-sized canvas (read-outs, a
/// menu button, a joystick being dragged, a popup tree with an alpha group, 40 elements in all) laid out and
/// hit-tested by the UI event system, and three particle effects simulated. "Allocated" must read "-".
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private readonly List<ParticleEffect> effects = [];
    private string root = "";
    private Runtime runtime = null!;
    /// <summary>
    /// Angle of the dragged pointer in radians. At 0.1 a frame, one turn takes about 63 frames.
    /// </summary>
    private float phase;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("drawing-bench-").FullName;
        string assets = Path.Combine(root, "Assets");
        Directory.CreateDirectory(assets);
        runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(root, "data"), AssetsFolder = assets });
        Presentation.Install(runtime);
        BuildHud();
        for (int i = 0; i < 3; i++)
        {
            var obj = new SceneObject($"Sparks {i}");
            ParticleEffect effect = obj.AddComponent<ParticleEffect>();
            effect.Loop = true;
            effect.EmissionRate = 60f;
            effect.MaxParticles = 100;
            effects.Add(effect);
        }

        // In layout units the knob covers 150 to 210 on both axes (stick at 80 plus 70, 60 wide),
        // so this point lies on it. It must come before the moves, which would otherwise drag
        // nothing.
        EngineInput.PushPointer(PointerAction.Press, new Vector2(180f, 200f));
        // 120 frames are two seconds of game time, enough for 60 particles a second to reach the
        // cap of 100 if they live that long.
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Disposed first, as the runtime works in the folder deleted next.
        runtime.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public void OneFrameWithADrag() => Frame();

    private void Frame()
    {
        phase += 0.1f;
        // Queued before the frame runs, so that frame handles it. The circle of radius 60 spans
        // 120 to 240 across and 140 to 260 up, inside the stick's 80 to 280.
        EngineInput.PushPointer(PointerAction.Move, new Vector2(180f + (MathF.Sin(phase) * 60f), 200f + (MathF.Cos(phase) * 60f)));
        runtime.RunFrame(1.0 / 60);
    }

    private static void BuildHud()
    {
        Canvas hud = new SceneObject("Hud").AddComponent<Canvas>();
        Element<Label>(hud, "Height", new Vector2(20f, 1200f), new Vector2(300f, 60f)).Text = "123";
        Element<Label>(hud, "Score", new Vector2(400f, 1200f), new Vector2(300f, 60f)).Text = "4560";
        Element<Button>(hud, "Menu", new Vector2(620f, 1180f), new Vector2(80f, 80f)).SceneObject.AddComponent<Image>();
        Image stick = Element<Image>(hud, "Stick", new Vector2(80f, 80f), new Vector2(200f, 200f));
        // A child of the stick, so its position counts from the stick's corner and not the
        // canvas's.
        Element<Image>(stick, "Knob", new Vector2(70f, 70f), new Vector2(60f, 60f));
        stick.SceneObject.AddComponent<Button>();

        Canvas popups = new SceneObject("Popups").AddComponent<Canvas>();
        popups.SortOrder = 1;
        AlphaGroup panel = Element<AlphaGroup>(popups, "Panel", new Vector2(60f, 300f), new Vector2(600f, 700f));
        panel.Alpha = 0.5f;
        panel.BlocksPointer = false;
        // 17 rows of two elements make 34; the panel and the five HUD elements bring the total to
        // 40. The last row starts at 20 + 16 * 38 = 628 and ends at 664, within the panel's 700.
        for (int i = 0; i < 17; i++)
        {
            Element<Label>(panel, $"Row {i}", new Vector2(20f, 20f + (i * 38f)), new Vector2(560f, 36f)).Text = "Best 1000 Pt";
            Element<Image>(panel, $"Icon {i}", new Vector2(520f, 20f + (i * 38f)), new Vector2(36f, 36f));
        }
    }

    /// <summary>
    /// Makes a child object whose anchors and pivot are all zero, so "at" is the offset between the
    /// parent's and the child's zero corners. A T already on the object is returned instead of
    /// adding a second one.
    /// </summary>
    private static T Element<T>(Component parent, string name, Vector2 at, Vector2 size)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = size;
        rect.AnchoredPosition = at;
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }
}
