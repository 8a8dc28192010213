namespace mfw;

/// <summary>
/// The symbolic sound names gameplay and the UI pass to <see cref="Sounds"/>. The member names are also the
/// "name" keys of the sound table, so renaming a member means renaming its table entry.
/// </summary>
public sealed class SoundEnum
{
    private SoundEnum()
    {
    }

    public enum BGM
    {
        none = 0,
        BGM_MainGame = 1,
        home = 2,
        battle = 3,
    }

    public enum SFX
    {
        none = 0,
        Damage = 1,
        Dead = 2,
        GameOver = 3,
        GetScore = 4,
        JetPack = 5,
        PowerUp = 6,
        SE_Button_Touch = 7,
        ZombieAttack = 8,
    }
}
