using Brickfall.Runtime;

namespace Brickfall.Save;

/// <summary>
/// Base of the managers of which one live instance per type exists. <see cref="Instance"/> adopts the one in the
/// loaded scenes or creates it on an object that survives scene loads.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton() => SingletonRegistry.Register(static () =>
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    });

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (_instance.IsAlive()) return _instance;

                var found = Engine.Current.FindObjectsOfType<T>();
                _instance = found.Count > 0 ? found[0] : null;

                if (found.Count > 1)
                {
                    Debug.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return _instance;
                }

                if (_instance is null)
                {
                    // The type's name only when it is logged: the runtime may drop its cached copy at any collection.
                    var name = typeof(T).Name;
                    var singleton = new GameObject("(singleton) " + name);
                    _instance = singleton.AddComponent<T>();
                    singleton.DontDestroyOnLoad();
                    Debug.Log("[Singleton] An instance of " + name + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Debug.Log("[Singleton] Using instance already created: " + _instance.GameObject.Name);
                }

                return _instance;
            }
        }
    }

    /// <summary>Once any instance of T is gone the app is taken to be shutting down: no new one is made.</summary>
    protected override void OnDestroy() => applicationIsQuitting = true;
}
