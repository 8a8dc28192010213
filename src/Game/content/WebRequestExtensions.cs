using System.Globalization;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Web;

namespace mfw.Extension;

/// <summary>The content size of a finished web answer.</summary>
public static class WebRequestExtensions
{
    /// <summary>The answer's "Content-Length"; 0 when it has none; a header that is not a number fails.</summary>
    public static ulong GetContentSize(this WebRequest request) => Parse(request.GetResponseHeader("Content-Length"));

    public static ulong GetContentSize(this BundleRequest request) => Parse(request.GetResponseHeader("Content-Length"));

    private static ulong Parse(string? header) => header is null ? 0 : ulong.Parse(header, NumberStyles.None, CultureInfo.InvariantCulture);
}
