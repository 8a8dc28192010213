namespace QuokkaHops.Tests.Support;

/// <summary>How the loopback server misbehaves on one served path.</summary>
public enum Fault
{
    None,

    /// <summary>Sends half the body, then resets the connection.</summary>
    ResetMidBody,

    /// <summary>Announces more bytes than it sends, then closes.</summary>
    LyingLength,

    NotFound,

    ServerError,

    /// <summary>Answers 200 with bytes that are not what was asked for.</summary>
    Garbage,

    /// <summary>Sends half the body, then nothing more until the client gives up.</summary>
    Stall,
}
