using QuokkaHops.Engine.Core;

namespace mfw;

/// <summary>Login kinds; nothing in the app fills or reads them yet.</summary>
public enum PlatformType
{
    None = 0,
    Twitter = 1,
    Apple = 2,
    Google = 3,
    Guest = 100,
}

public sealed record UserInfo
{
    public int Level { get; set; }

    public long Exp { get; set; }

    public string NickName { get; set; } = string.Empty;

    public int CurrentProfileId { get; set; }
}

public static class GlobalVar
{
    private static readonly RunLocal<UserInfo> s_userInfo = new(() => new UserInfo());

    /// <summary>The player's account of this run; nothing fills it yet.</summary>
    public static UserInfo UserInfo
    {
        get => s_userInfo.Value;
        set => s_userInfo.Value = value;
    }
}
