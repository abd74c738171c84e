namespace Hexfill.Engine;

/// <summary>Named factories that build an object tree, standing in for authored templates.</summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<RectTransform?, GameObject>> factories = new(StringComparer.Ordinal);

    public void Register(string name, Func<RectTransform?, GameObject> factory) => factories[name] = factory;

    public bool Has(string name) => factories.ContainsKey(name);

    /// <summary>Builds the template under <paramref name="parent"/>; null when no template has the name.</summary>
    public GameObject? Instantiate(string name, RectTransform? parent = null) =>
        factories.TryGetValue(name, out var f) ? f(parent) : null;
}
