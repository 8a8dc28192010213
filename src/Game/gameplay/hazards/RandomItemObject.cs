using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// A spawn point that, with a chance of <see cref="ItemRate"/> percent, creates one pickup chosen by weight from
/// <see cref="RandomItemList"/>. Its first child is a marker that shows where it sits while the area is built.
/// </summary>
public sealed class RandomItemObject : Component
{
    private const int TestDraws = 1000;

    /// <summary>Chance in percent (0 never, 100 always) that a pickup is created.</summary>
    public int ItemRate;

    public List<RandomItemInfo> RandomItemList = [];

    /// <summary>The editor marker, hidden in play.</summary>
    [NotStored]
    public SceneObject? marker;

    /// <summary>The pickup created, if any.</summary>
    [NotStored]
    public SceneObject? SelectedItemObject;

    /// <summary>Creates one pickup, chosen with a probability proportional to its weight.</summary>
    public void SetRandomItem()
    {
        if (RandomItemList.Count == 0 || DrawIndex() is not int chosen)
        {
            return;
        }

        if (RandomItemList[chosen].RandomItemPrefab is not { } template)
        {
            Log.Error($"RandomItemObject on '{SceneObject.Name}': entry {chosen + 1} has no template");
            return;
        }

        SelectedItemObject = SceneObject.Instantiate(template, Transform);
    }

    public int GetTotalWeight()
    {
        int total = 0;
        foreach (RandomItemInfo info in RandomItemList)
        {
            total += info.Weight;
        }

        return total;
    }

    /// <summary>The entry a draw <paramref name="w"/> in [0, total weight) falls on: the first whose running sum of weights exceeds it.</summary>
    public int IndexOfDraw(int w)
    {
        int sum = 0;
        for (int i = 0; i < RandomItemList.Count; i++)
        {
            sum += RandomItemList[i].Weight;
            if (sum > w)
            {
                return i;
            }
        }

        return RandomItemList.Count - 1;
    }

    /// <summary>A diagnostic: 1000 draws without creating anything, with the count per entry logged.</summary>
    public void RandomTest()
    {
        var counts = new int[RandomItemList.Count];
        for (int i = 0; i < TestDraws; i++)
        {
            if (DrawIndex() is int chosen)
            {
                counts[chosen]++;
            }
        }

        Log.Error("Random Result");
        for (int i = 0; i < counts.Length; i++)
        {
            Log.Error("Item " + (i + 1) + " : " + counts[i]);
        }
    }

    protected override void OnCreated()
    {
        if (Transform.ChildCount > 0)
        {
            marker = Transform.GetChild(0).SceneObject;
            marker.SetActive(false);
        }
    }

    protected override void OnFirstFrame()
    {
        int r = Runtime.Current.Random.Next(1, 101);
        if (ItemRate >= r)
        {
            SetRandomItem();
        }
    }

    /// <summary>A weighted draw; null (with a log line) when the weights leave nothing to draw from.</summary>
    private int? DrawIndex()
    {
        int total = GetTotalWeight();
        if (total <= 0)
        {
            Log.Error($"RandomItemObject on '{SceneObject.Name}': the weights sum to {total}; nothing to choose from");
            return null;
        }

        return IndexOfDraw(Runtime.Current.Random.Next(total));
    }
}
