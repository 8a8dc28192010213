using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Storage;
using QuokkaHops.Engine.UI;
using QuokkaHops.Gameplay;

namespace QuokkaHops.UI;

/// <summary>
/// The first run's hint over the field: "Drag to aim, release to jump" until the first jump, then "Cling to walls,
/// jump off them" until the second; after that it never shows again (kept in the settings store).
/// </summary>
public sealed class FirstRunHint : Component
{
    public const string DoneKey = "FirstRunHintDone";
    public const string AimText = "Drag to aim, release to jump";
    public const string WallText = "Cling to walls, jump off them";

    /// <summary>The hint's caption.</summary>
    public Label? hint;

    /// <summary>The caption's backing, shown and hidden with it; it lets the pointer through to the joystick.</summary>
    public SceneObject? panel;

    private bool done;

    private static SettingsStore Settings => Runtime.Current.Settings;

    protected override void OnFirstFrame() => done = Settings.HasKey(DoneKey) && Settings.GetInt(DoneKey) == 1;

    protected override void OnFrame()
    {
        if (!hint)
        {
            return;
        }

        PlayerActive? player = GameManager.inst?.PlayerObject;
        int jumps = player ? player!.JumpCount : 0;
        if (!done && jumps >= 2)
        {
            done = true;
            Settings.SetInt(DoneKey, 1);
        }

        bool show = !done && GameManager.inst is { isPause: false };
        if (show)
        {
            string text = jumps == 0 ? AimText : WallText;
            if (hint!.Text != text)
            {
                hint.Text = text;
            }
        }

        SceneObject shown = panel ?? hint!.SceneObject;
        if (shown.ActiveSelf != show)
        {
            shown.SetActive(show);
        }
    }
}
