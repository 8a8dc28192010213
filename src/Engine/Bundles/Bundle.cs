using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// An open bundle: its asset names, dependencies and scenes, and its assets loaded by name (ignoring case, by
/// short name or source path) and type. Loaded assets are kept, so the same name gives the same object until the
/// bundle is unloaded. Synchronous loads are for the main thread; the asynchronous forms decode on the thread pool
/// and complete on the main thread.
/// </summary>
public sealed class Bundle : IAssetSource
{
    private readonly BundleSystem _system;
    private readonly BundleArchive _archive;
    private readonly Action? _onClosed;
    private readonly Dictionary<BundleAssetInfo, object> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BundleAssetInfo, Sprite> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _loadedLock = new();

    internal Bundle(BundleSystem system, BundleArchive archive, Action? onClosed)
    {
        _system = system;
        _archive = archive;
        _onClosed = onClosed;
        Name = archive.Index.Name;
        var scenes = new List<string>();
        foreach (BundleAssetInfo a in archive.Index.Assets)
        {
            if (a.Kind == BundleAssetKind.Scene)
            {
                scenes.Add(a.Name);
            }
        }

        SceneNames = scenes;
    }

    /// <summary>The bundle's name: the one its index gives, unless a caller renamed it.</summary>
    public string Name { get; set; }

    public string FilePath => _archive.File;

    /// <summary>False once the bundle is unloaded.</summary>
    public bool IsLoaded { get; private set; } = true;

    public IReadOnlyList<BundleAssetInfo> Assets => _archive.Index.Assets;

    public IReadOnlyList<string> Dependencies => _archive.Index.Dependencies;

    public bool HasScenes => SceneNames.Count > 0;

    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>The asset names in index order.</summary>
    public IReadOnlyList<string> GetAllAssetNames()
    {
        var names = new string[Assets.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = Assets[i].Name;
        }

        return names;
    }

    public bool Contains(string name) => Find(name, typeof(object)) is not null;

    /// <summary>The asset <paramref name="name"/> of type <paramref name="type"/>; null when there is none or it cannot be read (logged).</summary>
    public object? LoadAsset(string name, Type type)
    {
        if (!IsLoaded)
        {
            Log.Warning($"bundle '{Name}' is unloaded; asset '{name}' cannot be loaded from it");
            return null;
        }

        BundleAssetInfo? info = Find(name, type);
        if (info is null)
        {
            return null;
        }

        try
        {
            return LoadPrepared(info, type, Prepare(info));
        }
        catch (Exception e) when (IsLoadFailure(e))
        {
            Log.Error($"bundle '{Name}': asset '{name}' cannot be loaded: {e.Message}");
            return null;
        }
    }

    public T? LoadAsset<T>(string name)
        where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset <paramref name="name"/> of any type.</summary>
    public object? LoadAsset(string name) => LoadAsset(name, typeof(object));

    /// <summary>Every asset (scenes excepted), in index order; those that cannot be read are logged and left out.</summary>
    public object[] LoadAllAssets() => LoadAllAssets(typeof(object));

    public object[] LoadAllAssets(Type type)
    {
        var result = new List<object>();
        foreach (BundleAssetInfo info in Assets)
        {
            if (Produces(info.Kind, type) && LoadAsset(info.Path, type) is { } asset)
            {
                result.Add(asset);
            }
        }

        return [.. result];
    }

    /// <summary>Loads an asset off the main thread; the request completes on the main thread.</summary>
    public BundleAssetRequest LoadAssetAsync(string name, Type? type = null)
    {
        type ??= typeof(object);
        BundleAssetInfo? info = Find(name, type);
        return new BundleAssetRequest(this, info is null ? [] : [info], type);
    }

    public BundleAssetRequest LoadAllAssetsAsync(Type? type = null)
    {
        type ??= typeof(object);
        var infos = new List<BundleAssetInfo>();
        foreach (BundleAssetInfo info in Assets)
        {
            if (Produces(info.Kind, type))
            {
                infos.Add(info);
            }
        }

        return new BundleAssetRequest(this, infos, type);
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadLoadedAssets"/>, the templates loaded from it are destroyed
    /// and its textures are marked destroyed; otherwise what was loaded stays usable.
    /// </summary>
    public void Unload(bool unloadLoadedAssets)
    {
        if (!IsLoaded)
        {
            return;
        }

        IsLoaded = false;
        _archive.Dispose();
        _system.Forget(this);
        if (unloadLoadedAssets)
        {
            lock (_loadedLock)
            {
                foreach (object asset in _loaded.Values)
                {
                    switch (asset)
                    {
                        case SceneObject template:
                            SceneObject.DestroyImmediate(template);
                            break;
                        case Texture texture:
                            texture.Destroy();
                            break;
                    }
                }

                _loaded.Clear();
                _sprites.Clear();
            }
        }

        _onClosed?.Invoke();
    }

    public override string ToString() => $"Bundle({Name})";

    /// <summary>The text of a scene held by this bundle, parsed; null when it holds none of that name.</summary>
    internal JsonNode? ReadScene(string sceneName)
    {
        foreach (BundleAssetInfo info in Assets)
        {
            if (info.Kind == BundleAssetKind.Scene && string.Equals(info.Name, sceneName, StringComparison.OrdinalIgnoreCase))
            {
                return ParseJson(info, _archive.Read(info));
            }
        }

        return null;
    }

    internal string Label(BundleAssetInfo info) => $"{Name}:{info.Path}";

    /// <summary>Thread-pool side of a load: the decoded asset, or for a template its parsed (and preloaded) JSON.</summary>
    internal object Prepare(BundleAssetInfo info)
    {
        lock (_loadedLock)
        {
            if (_loaded.TryGetValue(info, out object? done))
            {
                return done;
            }
        }

        ObjectDisposedException.ThrowIf(!IsLoaded, this);
        byte[] data = _archive.Read(info);
        switch (info.Kind)
        {
            case BundleAssetKind.Template:
                JsonNode json = ParseJson(info, data);
                _system.Reader.Preload(json, Label(info), this);
                return new PreparedTemplate(json);
            default:
                return Remember(info, Decode(info, data));
        }
    }

    /// <summary>Main-thread side: builds a prepared template and converts to the asked type.</summary>
    internal object? LoadPrepared(BundleAssetInfo info, Type type, object prepared)
    {
        object asset = prepared is PreparedTemplate t
            ? Remember(info, _system.Reader.BuildTemplate(t.Json, Label(info), this))
            : prepared;
        if (type == typeof(Sprite) && asset is Texture texture)
        {
            lock (_loadedLock)
            {
                if (!_sprites.TryGetValue(info, out Sprite? sprite))
                {
                    sprite = new Sprite(texture);
                    _sprites[info] = sprite;
                }

                return sprite;
            }
        }

        return type.IsInstanceOfType(asset) ? asset : null;
    }

    internal static bool IsLoadFailure(Exception e) =>
        e is BundleFileException or InvalidDataException or FormatException or SceneFileException or IOException or ObjectDisposedException;

    bool IAssetSource.HasAsset(string path) => FindInScope(path, template: false) is not null;

    bool IAssetSource.TryLoadAsset(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? asset)
    {
        (Bundle Owner, BundleAssetInfo Info)? found = FindInScope(path, template: false);
        asset = null;
        if (found is not { } f)
        {
            return false;
        }

        object prepared = f.Owner.Prepare(f.Info);
        asset = prepared is PreparedTemplate ? null : prepared;
        return asset is not null;
    }

    bool IAssetSource.HasTemplate(string path) => FindInScope(path, template: true) is not null;

    bool IAssetSource.TryLoadTemplate(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? template)
    {
        (Bundle Owner, BundleAssetInfo Info)? found = FindInScope(path, template: true);
        template = found is { } f ? f.Owner.LoadPrepared(f.Info, typeof(SceneObject), f.Owner.Prepare(f.Info)) as SceneObject : null;
        return template is not null;
    }

    private static bool Produces(BundleAssetKind kind, Type type) => kind switch
    {
        BundleAssetKind.Scene => false,
        BundleAssetKind.Texture => type.IsAssignableFrom(typeof(Texture)) || type == typeof(Sprite),
        _ => type.IsAssignableFrom(ResultType(kind)),
    };

    private static Type ResultType(BundleAssetKind kind) => kind switch
    {
        BundleAssetKind.Texture => typeof(Texture),
        BundleAssetKind.Clip => typeof(AudioClip),
        BundleAssetKind.Text => typeof(TextAsset),
        BundleAssetKind.Template => typeof(SceneObject),
        BundleAssetKind.Manifest => typeof(BundleManifest),
        _ => typeof(void),
    };

    private BundleAssetInfo? Find(string name, Type type)
    {
        foreach (BundleAssetInfo info in Assets)
        {
            if (Produces(info.Kind, type) && Matches(info, name))
            {
                return info;
            }
        }

        return null;
    }

    private static bool Matches(BundleAssetInfo info, string name) =>
        string.Equals(info.Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(info.Path, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>An asset or template named in one of this bundle's files: this bundle first, then its open dependencies.</summary>
    private (Bundle, BundleAssetInfo)? FindInScope(string path, bool template)
    {
        if (FindOwn(path, template) is { } own)
        {
            return (this, own);
        }

        foreach (string dependency in Dependencies)
        {
            if (_system.FindLoaded(dependency) is { } dep && dep.FindOwn(path, template) is { } theirs)
            {
                return (dep, theirs);
            }
        }

        return null;
    }

    private BundleAssetInfo? FindOwn(string path, bool template)
    {
        foreach (BundleAssetInfo info in Assets)
        {
            bool isTemplate = info.Kind == BundleAssetKind.Template;
            if (isTemplate == template && info.Kind != BundleAssetKind.Scene && Matches(info, path))
            {
                return info;
            }
        }

        return null;
    }

    private object Remember(BundleAssetInfo info, object asset)
    {
        lock (_loadedLock)
        {
            if (_loaded.TryGetValue(info, out object? first))
            {
                return first;
            }

            _loaded[info] = asset;
            return asset;
        }
    }

    private object Decode(BundleAssetInfo info, byte[] data) => info.Kind switch
    {
        BundleAssetKind.Texture => Texture.FromPng(info.Name, data),
        BundleAssetKind.Clip => AudioClip.Decode(info.Name, new MemoryStream(data, writable: false), System.IO.Path.GetExtension(info.Path), Label(info)),
        BundleAssetKind.Text => new TextAsset(info.Name, data),
        BundleAssetKind.Manifest => BundleManifest.Read(data),
        _ => throw new InvalidDataException($"asset '{info.Name}' of kind {BundleIndex.KindText(info.Kind)} is not loaded as an asset"),
    };

    private JsonNode ParseJson(BundleAssetInfo info, byte[] data)
    {
        try
        {
            return JsonText.Parse(data) ?? throw new JsonException("empty file");
        }
        catch (JsonException e)
        {
            throw new SceneFileException(Label(info), null, null, null, $"not valid JSON: {e.Message}");
        }
    }

    private sealed record PreparedTemplate(JsonNode Json);
}
