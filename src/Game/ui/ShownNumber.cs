namespace QuokkaHops.UI;

/// <summary>
/// The number a read-out shows now. Read-outs are fed every physics step while the run goes on; writing only
/// changed numbers keeps steady play free of new strings.
/// </summary>
internal struct ShownNumber
{
    private bool shown;
    private int value;

    /// <summary>True (and remembered) when <paramref name="next"/> differs from what is shown.</summary>
    public bool Changes(int next)
    {
        if (shown && next == value)
        {
            return false;
        }

        shown = true;
        value = next;
        return true;
    }
}
