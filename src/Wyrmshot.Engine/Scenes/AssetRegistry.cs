namespace Wyrmshot.Engine;

/// <summary>
/// Named assets (meshes, clips, textures, skins, sounds, materials) that code fills and scene files refer to by name.
/// Lookups are by type and exact name; a provider can make an asset on first use.
/// </summary>
public sealed class AssetRegistry
{
    readonly Dictionary<(Type, string), object> _assets = new();
    readonly List<Func<Type, string, object?>> _providers = new();

    public void Add<T>(string name, T asset) where T : class => _assets[(typeof(T), name)] = asset;
    public void Add(Type type, string name, object asset) => _assets[(type, name)] = asset;
    /// <summary>Forgets the asset under that name if it is still this one (a later one added under the name stays).</summary>
    public bool Remove(Type type, string name, object asset) =>
        _assets.TryGetValue((type, name), out var a) && ReferenceEquals(a, asset) && _assets.Remove((type, name));
    /// <summary>A maker asked for assets not yet added (content made lazily by the asset library).</summary>
    public void AddProvider(Func<Type, string, object?> provider) => _providers.Add(provider);

    public T? Get<T>(string name) where T : class => Get(typeof(T), name) as T;
    public T Require<T>(string name) where T : class => Get<T>(name) ?? throw new KeyNotFoundException($"no {typeof(T).Name} named \"{name}\"");

    public object? Get(Type type, string name)
    {
        if (_assets.TryGetValue((type, name), out var a)) return a;
        foreach (var kv in _assets) if (kv.Key.Item2 == name && type.IsInstanceOfType(kv.Value)) return kv.Value;
        foreach (var p in _providers)
        {
            long t0 = Made == null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            var made = p(type, name);
            if (made != null) Made?.Invoke(type, name, System.Diagnostics.Stopwatch.GetElapsedTime(t0));
            if (made != null && type.IsInstanceOfType(made)) { _assets[(type, name)] = made; return made; }
        }
        return null;
    }
    /// <summary>Told of every asset a provider makes and how long it took (the profiling benchmark listens).</summary>
    internal static Action<Type, string, TimeSpan>? Made;
    public IEnumerable<(Type Type, string Name, object Asset)> All => _assets.Select(kv => (kv.Key.Item1, kv.Key.Item2, kv.Value));
    public IEnumerable<T> AllOf<T>() where T : class => _assets.Values.OfType<T>().Distinct();
    /// <summary>True for the kinds of field that scene files fill with an asset name.</summary>
    public static bool IsAssetType(Type t) => typeof(IAsset).IsAssignableFrom(t);
}

/// <summary>Marks a type as an asset: scene files give it by name.</summary>
public interface IAsset { string Name { get; } }
