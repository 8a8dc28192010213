/*
 * Follows longer journeys between title, climb, menu and restart, looking for things that leak
 * from one state into the next. Most tests drive a HudRig with taps and keys; the attract test
 * builds its own fixture with autoplay and finds the HUD through the current runtime. Helpers at
 * the end locate controls by name and turn their corners into screen positions. Those positions
 * are read only after a TopmostAt call on the UI event system, an order that new layout checks
 * should keep.
 */
using System.Numerics;
using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;
using QuokkaHops.Game.Tests.Loading;
using QuokkaHops.Gameplay;
using QuokkaHops.UI;

namespace QuokkaHops.Game.Tests.UI;

/// <summary>The way around the climb as a player walks it: title, play, menu, title again, game over, restart.</summary>
public sealed class PlayerFlowTests
{
    [Fact]
    public void Back_to_title_leaves_nothing_of_the_game_over_the_title_and_play_brings_back_the_same_run()
    {
        using var rig = new HudRig();
        // The score marks this run, so finding 300 again after Play proves that the old run
        // continued and no new one began.
        rig.Manager.AddScore(300);
        rig.Tap(rig.Hud.SceneObject, "MenuButton");
        rig.Frames(12);
        rig.Tap(rig.Menu.SceneObject, "TitleButton");
        Assert.True(rig.Fixture.FramesUntil(() => LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true), "Play never showed again");
        rig.Frames(5);

        Assert.False(rig.Hud.SceneObject.ActiveInHierarchy, "the HUD still draws over the title");
        Input.PushKey(Key.Escape, true);
        rig.Frames(1);
        Input.PushKey(Key.Escape, false);
        rig.Frames(3);
        Assert.False(rig.Hud.IsPopupOpen(), "Esc opened the game's menu over the title");
        Assert.True(rig.Manager.isPause, "the hidden run plays on behind the title");
        Assert.True(LoadingScene.inst!.GetComponent<TitleKeys>()!.IsAskingToQuit, "Esc on the title is the title's");
        // This second Escape withdraws the quit question that the first one raised, leaving the
        // title free for the tap on Play.
        Input.PushKey(Key.Escape, true);
        Input.PushKey(Key.Escape, false);
        rig.Frames(1);

        rig.TapPlay();
        rig.Frames(5);
        Assert.Equal(300, rig.Manager.Score);
        Assert.Null(rig.Fixture.Runtime.Scenes.Find("loading"));
        UiRect menuButton = Named(rig.Hud, "MenuButton");
        // Hit-testing the button's centre must give the button or one of its children. A leftover
        // title element or veil lying on top would be returned instead.
        Assert.True(UiEventSystem.IsSelfOrBelow(TopmostAtCentre(rig, menuButton)!, menuButton.SceneObject), "something covers the running game");
    }

    [Fact]
    public void The_menu_button_pauses_at_once_no_physics_step_runs_after_it()
    {
        using var rig = new HudRig();
        StepCounter steps = new SceneObject("Steps").AddComponent<StepCounter>();
        rig.Frames(3);
        // The tap is pushed by hand rather than through rig.Tap so that the step count can be read
        // between queuing the release and running the frame that handles it.
        Vector2 at = Centre(rig, Named(rig.Hud, "MenuButton"));
        Input.PushPointer(PointerAction.Press, at);
        rig.Frames(1);
        Input.PushPointer(PointerAction.Release, at);
        // From here exactly one frame runs, the one that handles the release. An unchanged count
        // means the pause took hold before that frame could run a physics step.
        int before = steps.Count;
        rig.Frames(1);

        Assert.True(rig.Manager.isPause);
        Assert.Equal(before, steps.Count);
    }

    [Fact]
    public void The_new_record_show_ends_hidden_when_a_reset_or_the_title_cuts_it_short()
    {
        // Each way of cutting the show short gets a fresh rig, since either one leaves the run in
        // a different state.
        foreach (string cut in new[] { "ResetButton", "TitleButton" })
        {
            using var rig = new HudRig();
            rig.Manager.AddBestHeightEffect();
            rig.Frames(5);
            Assert.True(rig.Hud.RecordText!.ActiveSelf);

            rig.Tap(rig.Hud.SceneObject, "MenuButton");
            rig.Frames(12);
            rig.Tap(rig.Menu.SceneObject, cut);
            // Reset asks for confirmation first, while TitleButton leaves at once. Both paths end
            // at a title from which Play can be tapped.
            if (cut == "ResetButton")
            {
                rig.Frames(12);
                rig.Tap(rig.Menu.ResetGameConfirmUI!.SceneObject, "OkButton");
            }

            rig.TapPlay();
            rig.Frames(5);
            Assert.False(rig.Hud.RecordText.ActiveSelf, $"NEW RECORD stays on after {cut}");
        }
    }

    [Fact]
    public void Paused_without_a_popup_shows_it_and_a_tap_or_esc_resumes()
    {
        foreach (bool byKey in new[] { false, true })
        {
            using var rig = new HudRig();
            rig.Tap(rig.Hud.SceneObject, "MenuButton");
            rig.Frames(12);
            // The cross closes the menu but keeps the pause, which produces the state under test:
            // paused with no popup open.
            rig.Tap(rig.Menu.SceneObject, "CloseButton");
            rig.Frames(3);

            SceneObject veil = rig.Hud.GetComponent<PauseVeil>()!.veil!;
            Assert.True(rig.Manager.isPause);
            Assert.True(veil.ActiveInHierarchy, "nothing shows that the game is paused");
            if (byKey)
            {
                Input.PushKey(Key.Escape, true);
                rig.Frames(1);
                Input.PushKey(Key.Escape, false);
                rig.Frames(1);
            }
            else
            {
                // The veil itself takes the tap, so it must be hittable as well as visible.
                rig.Tap(veil.GetComponent<UiRect>()!);
            }

            Assert.False(rig.Manager.isPause, byKey ? "Esc did not resume" : "a tap did not resume");
            Assert.False(rig.Hud.IsPopupOpen());
            Assert.False(veil.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_attract_player_makes_no_jump_while_the_title_shows_after_a_restart()
    {
        using var game = new GameFixture(new AppConfig { Autoplay = true, Seed = 3 });
        Assert.True(game.FramesUntil(() => GameManager.inst is { isPause: false } && Hud.SceneObject.ActiveInHierarchy));
        game.Frames(60);
        GameManager.inst!.GameOver();
        bool sawTitle = false;
        bool jumpedBehindTitle = false;
        Assert.True(game.FramesUntil(() =>
        {
            // The title counts as showing while the loading scene exists or the HUD is hidden,
            // which also covers the moments of changeover between the two.
            bool title = game.Runtime.Scenes.Find("loading") is not null || !Hud.SceneObject.ActiveInHierarchy;
            sawTitle |= title;
            jumpedBehindTitle |= title && GameManager.inst!.PlayerObject!.FirstJumpFlag;
            // Waiting for sawTitle keeps the loop from ending straight after GameOver, before the
            // title has come up. It ends at the first check where the title has come and gone, and
            // a jump seen in between stays recorded by the |= above.
            return sawTitle && !title;
        }));

        Assert.False(jumpedBehindTitle, "the attract player jumped while the title showed");
    }

    [Fact]
    public void The_first_run_hint_shows_until_two_jumps_and_never_again()
    {
        using var rig = new HudRig();
        FirstRunHint hint = rig.Hud.GetComponent<FirstRunHint>()!;
        PlayerActive player = rig.Manager.PlayerObject!;
        rig.Frames(2);
        Assert.True(hint.hint!.SceneObject.ActiveInHierarchy);
        Assert.Equal(FirstRunHint.AimText, hint.hint.Text);

        // Jumps are made directly on the player, so the hint's progress does not depend on aiming
        // or key timing. The first jump swaps the aim text for the wall text, and the second hides
        // the hint.
        player.Jump(Vector3.Normalize(new Vector3(0.5f, 1f, 0f)), 0f);
        rig.Frames(2);
        Assert.Equal(FirstRunHint.WallText, hint.hint.Text);
        player.Jump(Vector3.UnitY, 0f);
        rig.Frames(2);
        Assert.False(hint.hint.SceneObject.ActiveInHierarchy);
        // With the second jump the settings hold 1 under DoneKey. The restart below then checks
        // that a new run leaves the hint hidden.
        Assert.Equal(1, rig.Fixture.Runtime.Settings.GetInt(FirstRunHint.DoneKey));

        rig.Manager.RestartGame();
        rig.TapPlay();
        rig.Frames(2);
        Assert.False(hint.hint.SceneObject.ActiveInHierarchy, "the hint came back");
    }

    [Fact]
    public void Floating_scores_and_a_jet_pack_flight_stay_clear_of_the_hud_panels()
    {
        using var rig = new HudRig();
        // The result is dropped, so the call serves only for its effect on the UI before the
        // corners are read. It is repeated before each later round of measuring.
        UiEventSystem.Of(rig.Fixture.Runtime).TopmostAt(Vector2.Zero);
        float panelsBottom = ScreenBounds(Named(rig.Hud, "ScorePanel")).Min.Y;
        // Screen Y grows upwards, so the panel's Min.Y is its lower edge. The score starts 10
        // units beneath it, and a rise that ignored the panel would soon cross that edge.
        rig.Manager.AddScoreEffect(Screen.Width * 0.6f, panelsBottom - 10f, 100);
        float highestScore = 0f;
        var texts = new List<ScoreText>();
        for (int i = 0; i < 40; i++)
        {
            rig.Frames(1);
            rig.Hud.SceneObject.GetComponentsInChildren(texts);
            UiEventSystem.Of(rig.Fixture.Runtime).TopmostAt(Vector2.Zero);
            foreach (ScoreText text in texts.Where(t => t.IsAlive && t.SceneObject.ActiveInHierarchy))
            {
                highestScore = MathF.Max(highestScore, ScreenBounds(text.GetComponent<UiRect>()!).Max.Y);
            }
        }

        // Without this check the next one would pass with no text at all, as highestScore starts
        // at 0.
        Assert.True(highestScore > 0f, "no floating score showed");
        Assert.True(highestScore <= panelsBottom, $"the floating score rose to {highestScore}, into the panels (from {panelsBottom})");

        PlayerActive player = rig.Manager.PlayerObject!;
        player.JetPackModeOn();
        float highestBody = 0f;
        var meshes = new List<MeshView>();
        // The flight may end sooner than 150 frames; the limit keeps a flight that never ends from
        // hanging the test.
        for (int i = 0; i < 150 && player.IsJetPackMode; i++)
        {
            rig.Frames(1);
            player.SceneObject.GetComponentsInChildren(meshes);
            foreach (MeshView mesh in meshes.Where(m => m.SceneObject.ActiveInHierarchy))
            {
                BoundingBox box = mesh.RenderBounds;
                // Takes the middle of the box's upper edge on its lowest-Z side and projects that
                // point, giving a screen height comparable with the panel edge.
                Vector3 top = box.Center with { Y = box.Max.Y, Z = box.Min.Z };
                highestBody = MathF.Max(highestBody, rig.Manager.IngameCamera!.WorldToScreenPoint(top).Y);
            }
        }

        Assert.True(highestBody <= panelsBottom, $"the flying character rode up to {highestBody}, under the panels (from {panelsBottom})");
    }

    /// <summary>
    /// Looked up again on each use, so it follows the current runtime and serves the test that has
    /// no HudRig.
    /// </summary>
    private static GameMainUI Hud => Runtime.Current.Scenes.FindFirst<GameMainScene>()!.UIMain!.GetComponent<GameMainUI>()!;

    /// <summary>
    /// Inactive controls are searched too, and First throws if no rectangle bears the name, so a
    /// renamed control fails at the lookup.
    /// </summary>
    private static UiRect Named(Component under, string name)
    {
        var rects = new List<UiRect>();
        under.SceneObject.GetComponentsInChildren(rects, includeInactive: true);
        return rects.First(r => r.SceneObject.Name == name);
    }

    /// <summary>
    /// Two diagonal corners are enough, and taking Min and Max makes their order irrelevant: (10,
    /// 40) and (50, 20) give Min (10, 20) and Max (50, 40).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenBounds(UiRect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.ScreenCorners(corners);
        return (Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]));
    }

    private static Vector2 Centre(HudRig rig, UiRect rect)
    {
        UiEventSystem.Of(rig.Fixture.Runtime).TopmostAt(Vector2.Zero);
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.ScreenCorners(corners);
        // The midpoint of a diagonal is the centre: corners (10, 20) and (50, 40) give (30, 30).
        return (corners[0] + corners[2]) * 0.5f;
    }

    private static SceneObject? TopmostAtCentre(HudRig rig, UiRect rect) => UiEventSystem.Of(rig.Fixture.Runtime).TopmostAt(Centre(rig, rect));

    /// <summary>
    /// Counts the physics steps the engine runs, giving the pause test a direct measure instead of
    /// inferring them from movement.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Count { get; private set; }

        protected override void OnPhysicsStep() => Count++;
    }
}
