/*
 * Pairs each output name with a function that makes the samples. The program walks the list in
 * order, calls the function, encodes the result and writes it as the name plus ".wav", so a new
 * entry here is enough to add a clip.
 */
using QuokkaHops.SoundForge.Effects;
using QuokkaHops.SoundForge.Music;

namespace QuokkaHops.SoundForge;

/// <summary>Every clip the game ships, by asset name (the file name without ".wav").</summary>
internal static class ClipCatalog
{
    /// <summary>
    /// Holds functions, not finished buffers, so a clip is rendered when its entry is called.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<float[]> Make)> Clips =
    [
        ("bgm_climb", () => SongRenderer.Render(Songs.MainGame)),
        ("bgm_home", () => SongRenderer.Render(Songs.Home)),
        ("bgm_battle", () => SongRenderer.Render(Songs.Battle)),
        ("bgm_title", () => SongRenderer.Render(Songs.Title)),
        ("sfx_damage", SoundEffects.Damage),
        ("sfx_dead", SoundEffects.Dead),
        ("sfx_game_over", SoundEffects.GameOver),
        ("sfx_get_score", SoundEffects.GetScore),
        ("sfx_jetpack", SoundEffects.JetPack),
        ("sfx_power_up", SoundEffects.PowerUp),
        ("sfx_lava_rumble", SoundEffects.LavaRumble),
        ("ui_button_touch", SoundEffects.ButtonTouch),
        ("ui_popup_show", SoundEffects.PopupShow),
        ("ui_popup_yes", SoundEffects.PopupYes),
        ("ui_popup_no", SoundEffects.PopupNo),
    ];
}
