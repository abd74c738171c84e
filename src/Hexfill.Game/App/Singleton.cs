using Hexfill.Engine;

namespace Hexfill.Game.App;

/// <summary>
/// The base of the managers: one instance per T in the scene. <see cref="Instance"/> finds the existing
/// one or creates an object "Controller" carrying a new T. A T that registers when created becomes the
/// instance if there is none; a later T's whole object is destroyed (the first one wins).
/// </summary>
public abstract class Singleton<T> : MonoBehaviour
    where T : Singleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (world.TryGetSingletonOf(typeof(T), out var existing))
            {
                return (T)existing;
            }

            var found = world.FindObjectOfType<T>();
            if (found is null)
            {
                var go = new GameObject("Controller", world);
                found = go.AddComponent<T>();
            }

            world.SetSingletonOf(typeof(T), found);
            return found;
        }
    }

    /// <summary>True when an instance exists in the current world, without creating one.</summary>
    public static bool HasInstance => World.TryGetCurrent(out var w) && (w.TryGetSingletonOf(typeof(T), out _) || w.FindObjectOfType<T>() is not null);

    protected override void Awake() => Register();

    /// <summary>Becomes the instance, or destroys this object when another instance exists.</summary>
    protected void Register()
    {
        var w = gameObject.world;
        if (!w.TryGetSingletonOf(typeof(T), out var existing))
        {
            w.SetSingletonOf(typeof(T), this);
        }
        else if (existing != this)
        {
            Destroy(gameObject);
        }
    }
}
