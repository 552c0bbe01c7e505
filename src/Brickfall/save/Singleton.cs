using Brickfall.Runtime;

namespace Brickfall.Save;

/// <summary>
/// Base of the managers of which one live instance per type exists. <see cref="Instance"/> adopts the one in the
/// loaded scenes or creates it on an object that survives scene loads.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    // Each run has its own instance and its own quitting flag.
    private static readonly RunLocal<SingletonState<T>> State = new("Singleton<" + typeof(T).Name + ">", () => new());

    static Singleton() => SingletonRegistry.Register(static () =>
    {
        var state = State.Value;
        lock (state)
        {
            state.Instance = null;
            state.Quitting = false;
        }
    });

    public static T? Instance
    {
        get
        {
            var state = State.Value;
            if (state.Quitting)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            // The live instance is read without the lock: frames ask for it thousands of times, and a lock taken
            // that often by runs side by side in one process cost them more than the frames themselves.
            if (Volatile.Read(ref state.Instance) is { } live && live.IsAlive()) return live;
            lock (state)
            {
                if (state.Instance.IsAlive()) return state.Instance;

                var found = Engine.Current.FindObjectsOfType<T>();
                state.Instance = found.Count > 0 ? found[0] : null;

                if (found.Count > 1)
                {
                    Debug.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return state.Instance;
                }

                if (state.Instance is null)
                {
                    // The type's name only when it is logged: the runtime may drop its cached copy at any collection.
                    var name = typeof(T).Name;
                    var singleton = new GameObject("(singleton) " + name);
                    state.Instance = singleton.AddComponent<T>();
                    singleton.DontDestroyOnLoad();
                    Debug.Log("[Singleton] An instance of " + name + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Debug.Log("[Singleton] Using instance already created: " + state.Instance.GameObject.Name);
                }

                return state.Instance;
            }
        }
    }

    /// <summary>Once any instance of T is gone the app is taken to be shutting down: no new one is made.</summary>
    protected override void OnDestroy() => State.Value.Quitting = true;
}
