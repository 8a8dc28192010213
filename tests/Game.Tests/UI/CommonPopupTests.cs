/*
 * Drives the game's common message popup through its static calls and checks its layouts, waiting,
 * animations, time freeze and results, together with the gameApi.ui helpers that animate and find
 * objects. Each test boots its own GameFixture, shows a message or calls a helper, runs a set
 * number of frames and then reads the popup's members. Animations and waits advance only while
 * frames run, so the frame counts are part of each test. The popup instance, returnValue and
 * Time.TimeScale are static, so what an earlier step left in them matters.
 */
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tweens;
using QuokkaHops.Engine.UI;
using static mfw.CommonPopup;

namespace QuokkaHops.Game.Tests.UI;

public sealed class CommonPopupTests
{
    /// <summary>
    /// Looked up at each use, and valid only once the test has booted a GameFixture.
    /// </summary>
    private static CommonPopup Popup => inst!;

    [Theory]
    [InlineData(BoxType.ok_only, "OneButtonZone")]
    [InlineData(BoxType.ok_cancel, "TwoButtonZone")]
    [InlineData(BoxType.long_msg_btn, "ThreeButtonZone")]
    public void A_message_shows_its_layout_alone_until_closed_and_then_the_layout_is_back_to_ok_only(BoxType layout, string zone)
    {
        using var game = new GameFixture();
        int done = 0;
        // Leaves an old answer in place, so the NONE expected below proves that showing a message
        // clears it.
        returnValue = Retrun.YES;

        msg_box(layout, "ダウンロードに失敗しました。", false, () => done++);
        game.Frames(10);

        Assert.True(Popup.popupRoot!.SceneObject.ActiveSelf);
        Assert.True(Popup.Waiting);
        Assert.Equal("ダウンロードに失敗しました。", Popup.msg!.Text);
        Assert.Equal(Retrun.NONE, returnValue);
        // Comparing the whole list also proves that the other two zones are hidden.
        Assert.Equal([zone], ShownZones());

        PressButtonIn(game, zone);
        game.Frames(10);

        Assert.Equal(1, done);
        Assert.False(Popup.Waiting);
        Assert.False(Popup.popupRoot.SceneObject.ActiveSelf);
        // ActiveSelf is an object's own flag, so a zone can count as shown while the popup root
        // above it is off. Here it reveals the layout that has been put back.
        Assert.Equal(["OneButtonZone"], ShownZones());
    }

    [Fact]
    public void A_second_message_waits_for_the_first_entrance_and_one_close_ends_both()
    {
        using var game = new GameFixture();
        int first = 0;
        int second = 0;

        msg_box("一つ目", false, () => first++);
        // The sequence object serves as a marker: as long as mTweenSeq is this same instance, the
        // second entrance has not begun.
        TweenSequence firstEntrance = Popup.mTweenSeq!;
        msg_box("二つ目", false, () => second++);

        Assert.Same(firstEntrance, Popup.mTweenSeq);
        // The new text appears at once; only the animation waits for its turn.
        Assert.Equal("二つ目", Popup.msg!.Text);
        game.Frames(2);
        Assert.Same(firstEntrance, Popup.mTweenSeq);

        Assert.True(game.Host.RunUntil(() => !ReferenceEquals(Popup.mTweenSeq, firstEntrance), 30));
        Assert.False(firstEntrance.IsPlaying);
        Assert.True(Popup.mTweenSeq!.IsPlaying);

        // One close must end both waits, with each callback run exactly once.
        Popup.hide();
        game.Frames(10);
        Assert.Equal((1, 1), (first, second));
        Assert.False(Popup.popupRoot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_message_nobody_answers_keeps_waiting_and_says_so_every_ten_minutes()
    {
        using var game = new GameFixture();
        game.Frames(1);
        game.Host.FrameSeconds = 5;
        int done = 0;

        msg_box("待機", false, () => done++);
        // 250 frames of 5 seconds make 1250 seconds, which passes 600 and 1200 but not 1800, hence
        // two lines.
        game.Frames(250);

        Assert.Equal(2, GameFixture.Lines.Count(l => l == "팝업: 무한대기 - 괜찮나?"));
        Assert.True(Popup.Waiting);
        Assert.Equal(0, done);
    }

    [Fact]
    public void The_entrance_plays_while_the_game_is_paused()
    {
        using var game = new GameFixture();
        // At scale 0 an animation on game time would stand still, so reaching full size and alpha
        // shows that the entrance uses unscaled time.
        Time.TimeScale = 0f;
        gameApi.ui.play_popup_showing_seq(true, Popup.scaleObject, null, null);
        game.Frames(12);

        Assert.Equal(System.Numerics.Vector3.One, Popup.scaleObject!.Transform.LocalScale);
        Assert.Equal(1f, Popup.scaleObject.GetComponent<AlphaGroup>()!.Alpha);
        // The scale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public async Task The_task_form_resolves_to_none_after_close_and_only_the_blocking_one_freezes_and_hides()
    {
        using var game = new GameFixture();
        // The popup's waits resume on the game's main-thread context, as they do in the app.
        SynchronizationContext.SetSynchronizationContext(game.Runtime.MainThread);
        // Before the scene manager exists the expression is null, and comparing with true turns
        // that into "not yet".
        Assert.True(game.FramesUntil(() => mfw.SceneManager.inst?.m_dicLoadedScene.ContainsKey(mfw.Enum.SceneType.GAMEMAIN) == true));
        game.Frames(2);
        // The second argument makes the message blocking: time stops while it is up and runs again
        // after it closes.
        Task<Retrun> blocking = msg_box_with_task("止まる", true);
        game.Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("止まる", Popup.msg!.Text);
        Popup.hide();
        game.Frames(2);
        Assert.True(blocking.IsCompletedSuccessfully);
        // No button was pressed, so the answer is NONE. Completion is checked first because an
        // await on an open task would wait for frames that nobody runs.
        Assert.Equal(Retrun.NONE, await blocking);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Popup.popupRoot!.SceneObject.ActiveSelf);

        // 0.5 differs from both the frozen 0 and the normal 1, so it exposes a freeze as well as
        // an unwanted reset.
        Time.TimeScale = 0.5f;
        Task<Retrun> plain = msg_box_with_task("止まらない", false);
        game.Frames(3);
        Assert.Equal(0.5f, Time.TimeScale);
        Popup.hide();
        game.Frames(2);
        Assert.True(plain.IsCompletedSuccessfully);
        Assert.Equal(Retrun.NONE, await plain);
        // Unlike the blocking form, this one leaves the popup root active after its task has
        // ended.
        Assert.True(Popup.popupRoot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Captions_change_and_reset()
    {
        using var game = new GameFixture();
        set_OKBtn_text(TempString.RETRY_DOWNLOAD_BTN);
        setLongBtn_Msg(TempString.MSG_DOWNLOAD_START_BTN);
        Assert.Equal("リトライ", Popup.btn_text_1!.Text);
        Assert.Equal("ダウンロード&ミニゲーム開始", Popup.threeBtnText!.Text);

        reset_OKBtn_text();
        Assert.Equal("OK", Popup.btn_text_1.Text);
    }

    [Fact]
    public void Children_are_found_by_name_without_the_copy_suffix_and_grandchildren_are_not_searched()
    {
        using var game = new GameFixture();
        var parent = new SceneObject("Parent");
        var original = new SceneObject("Panel");
        var grandchild = new SceneObject("Deep");
        grandchild.Transform.SetParent(original.Transform);
        // The copy brings its child Deep along, two levels below Parent, so the search for Deep
        // proves that only direct children are looked at.
        SceneObject copy = SceneObject.Instantiate(original, parent.Transform);

        Assert.Equal("Panel(Clone)", copy.Name);
        Assert.Same(copy, gameApi.ui.find_TargetChild_byName(parent, "Panel"));
        Assert.Null(gameApi.ui.find_TargetChild_byName(parent, "Deep"));
        // The overload taking a name looks the child up first; if there is none it logs the name
        // and returns null instead of throwing.
        Assert.Null(gameApi.ui.play_popup_showing_seq(true, parent, "Missing", null, null));
        Assert.Contains("play_popup_showing_seq: 움직일 대상이 없음: Missing", GameFixture.Lines);
    }

    [Fact]
    public void Swapping_two_empty_targets_still_calls_back_and_a_swap_leaves_the_hidden_one_active_and_clear()
    {
        using var game = new GameFixture();
        int called = 0;
        // With nothing to animate the callback still comes, so a caller waiting for it is not left
        // hanging.
        gameApi.ui.swap_two_object(null, null, () => called++);
        game.Frames(2);
        Assert.Equal(1, called);

        // The names describe the end of the swap: Shown starts inactive at alpha 0, and Hidden
        // starts fully visible.
        SceneObject shown = NewGroup("Shown", 0f);
        SceneObject hidden = NewGroup("Hidden", 1f);
        shown.SetActive(false);
        gameApi.ui.swap_two_object(shown, hidden, () => called++);
        game.Frames(12);

        Assert.Equal(2, called);
        // The object faded out is only transparent, not switched off, so a caller who wants it
        // inactive has to do that itself.
        Assert.True(shown.ActiveSelf && hidden.ActiveSelf);
        Assert.Equal(1f, shown.GetComponent<AlphaGroup>()!.Alpha);
        Assert.Equal(0f, hidden.GetComponent<AlphaGroup>()!.Alpha);
    }

    [Fact]
    public void An_image_ignores_touches_while_it_pops_in_and_takes_them_again_after()
    {
        using var game = new GameFixture();
        var obj = new SceneObject("Icon");
        obj.AddComponent<UiRect>();
        Image image = obj.AddComponent<Image>();

        gameApi.ui.play_image_showing_seq(obj, true, null);
        // Read before any frame has run, so the call itself must make the image clear and deaf to
        // touches.
        Assert.False(image.CatchesPointer);
        Assert.Equal(0f, image.Color.A);
        game.Frames(12);

        Assert.True(image.CatchesPointer);
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(System.Numerics.Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_task_message_shown_during_the_exit_of_another_stays_visible_until_answered()
    {
        using var game = new GameFixture();
        msg_box("一つ目", false, null);
        game.Frames(10);
        Popup.hide();
        // Two frames bring the exit under way without finishing it. The check below guards that
        // timing, since the test would prove nothing once the exit had ended.
        game.Frames(2);
        Assert.True(Popup.mTweenSeq!.IsPlaying, "the exit animation should be running");

        Task<Retrun> second = msg_box_with_task("二つ目", false);
        // Long enough for the first message's exit to have ended, so a late hide from it would
        // show up here.
        game.Frames(20);

        Assert.True(Popup.popupRoot!.SceneObject.ActiveSelf, "the second message was hidden by the first one's exit");
        // Full size and alpha show that the interrupted exit did not leave the second message half
        // faded.
        Assert.Equal(System.Numerics.Vector3.One, Popup.scaleObject!.Transform.LocalScale);
        Assert.Equal(1f, Popup.scaleObject.GetComponent<AlphaGroup>()!.Alpha);
        Assert.False(second.IsCompleted);
        Popup.hide();
        Assert.True(game.FramesUntil(() => second.IsCompleted));
    }

    private static SceneObject NewGroup(string name, float alpha)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<AlphaGroup>().Alpha = alpha;
        return obj;
    }

    /// <summary>
    /// The zones are listed in the fixed order one, two, three, so results can be compared as
    /// lists.
    /// </summary>
    private static List<string> ShownZones() =>
        [.. new[] { Popup.oneButtonZone, Popup.twoButtonZone, Popup.threeButtonZone }
            .Where(z => z!.SceneObject.ActiveSelf).Select(z => z!.SceneObject.Name)];

    /// <summary>Taps the first button of the zone as a person would.</summary>
    private static void PressButtonIn(GameFixture game, string zone)
    {
        Button button = Popup.scaleObject!.Transform.Find(zone)!.SceneObject.GetComponentInChildren<Button>()!;
        System.Numerics.Vector2 centre = ScreenCentre(button.GetComponent<UiRect>()!);
        // Press and release are both queued before the single frame that handles them.
        Engine.Input.Input.PushPointer(Engine.Input.PointerAction.Press, centre);
        Engine.Input.Input.PushPointer(Engine.Input.PointerAction.Release, centre);
        game.Frames(1);
    }

    private static System.Numerics.Vector2 ScreenCentre(UiRect rect)
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        rect.ScreenCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their midpoint is the centre even if the
        // element is rotated.
        return (corners[0] + corners[2]) / 2f;
    }
}
