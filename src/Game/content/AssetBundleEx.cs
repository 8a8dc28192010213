using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>A loaded bundle with a reference count: it is unloaded (with its assets) only when nobody holds it.</summary>
public sealed class AssetBundleEx
{
    public Bundle? assetBundle;
    private int m_refCount;

    private AssetBundleEx(Bundle bundle)
    {
        assetBundle = bundle;
        StrName = bundle.Name;
    }

    public string StrName { get; }

    public int refCount => m_refCount;

    public static AssetBundleEx Create(Bundle bundle) => new(bundle);

    public int IncreaseRef()
    {
        if (!IsOpen)
        {
            Log.Info("assetBundle already is null");
        }

        return ++m_refCount;
    }

    public int DecreaseRef()
    {
        if (m_refCount > 0)
        {
            m_refCount--;
        }

        return m_refCount;
    }

    /// <summary>True when the bundle was unloaded (or already gone); false while references remain.</summary>
    public bool UnLoad(bool useAutoRefDecrease)
    {
        if (!IsOpen)
        {
            Log.Info("assetBundle already is null");
            return true;
        }

        if (useAutoRefDecrease)
        {
            if (m_refCount > 0)
            {
                m_refCount--;
            }

            if (m_refCount > 0)
            {
                return false;
            }
        }
        else if (m_refCount > 0)
        {
            return false;
        }

        assetBundle!.Unload(unloadLoadedAssets: true);
        assetBundle = null;
        return true;
    }

    private bool IsOpen => assetBundle is { IsLoaded: true };
}
