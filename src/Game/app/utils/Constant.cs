namespace mfw;

/// <summary>App constants; the addresses come from configuration.</summary>
public static partial class Constant
{
    /// <summary>π/6 carried through single precision.</summary>
    public const double IngredientRotationVelecity = 0.5235987901687622;

    /// <summary>The content server's data location: its base URL followed by "/datas".</summary>
    public static string DataUrl => AppConfig.Current.ContentUrl + "/datas";

    public static string StorePageUrlAndroid => AppConfig.Current.StorePageUrlAndroid;

    public static string StorePageUrlIos => AppConfig.Current.StorePageUrlIos;
}
