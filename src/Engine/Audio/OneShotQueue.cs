namespace QuokkaHops.Engine.Audio;

/// <summary>A one-shot asked for on the main thread, waiting for the mixer to give it a playback slot.</summary>
internal readonly record struct OneShotRequest(AudioVoice Owner, AudioClip Clip, float VolumeScale, int Generation);

/// <summary>
/// Fixed ring carrying one-shot requests from the main thread (the only producer) to the mixing thread (the
/// only consumer) without locks or allocation.
/// </summary>
internal sealed class OneShotQueue(int capacity)
{
    private readonly OneShotRequest[] items = new OneShotRequest[capacity + 1];
    private int head;
    private int tail;

    public bool TryEnqueue(in OneShotRequest request)
    {
        int t = tail;
        int next = t + 1 == items.Length ? 0 : t + 1;
        if (next == Volatile.Read(ref head))
        {
            return false;
        }

        items[t] = request;
        Volatile.Write(ref tail, next);
        return true;
    }

    public bool TryDequeue(out OneShotRequest request)
    {
        int h = head;
        if (h == Volatile.Read(ref tail))
        {
            request = default;
            return false;
        }

        request = items[h];
        items[h] = default;
        Volatile.Write(ref head, h + 1 == items.Length ? 0 : h + 1);
        return true;
    }
}
