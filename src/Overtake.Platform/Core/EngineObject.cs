using System.Numerics;

namespace Overtake.Platform.Core;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
public abstract class EngineObject
{
    internal bool destroyPending;

    /// <summary>True once the object has been torn down at the end of the frame in which Destroy was called.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys at the end of this frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }

        if (o is Transform)
        {
            Log.Error("Destroying a Transform is not allowed; destroy its GameObject instead.");
            return;
        }

        Engine.State.QueueDestroy(o, delay);
    }

    /// <summary>Destroys Right away; for tools and tear-down, not for game logic.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }

        Engine.State.DestroyNow(o);
    }

    public static void DontDestroyOnLoad(EngineObject o)
    {
        GameObject go = o is Component c ? c.GameObject : (GameObject)o;
        Engine.State.MoveToPersistent(go.Transform.Root.GameObject);
    }

    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null, null, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 Position, Quaternion Rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, Position, Rotation, true);

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        int index = original.GameObject.IndexOfComponent(original);
        GameObject clone = Cloner.Clone(original.GameObject, parent, null, null, false);
        return (T)clone.ComponentAt(index);
    }

    public static T Instantiate<T>(T original, Vector3 Position, Quaternion Rotation, Transform? parent = null)
        where T : Component
    {
        int index = original.GameObject.IndexOfComponent(original);
        GameObject clone = Cloner.Clone(original.GameObject, parent, Position, Rotation, true);
        return (T)clone.ComponentAt(index);
    }

    /// <summary>First component of the type on an object of a loaded scene, in creation order.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (Scene scene in Engine.State.LoadedScenesInOrder())
        {
            foreach (GameObject Root in scene.roots)
            {
                T? found = Root.GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public static List<T> FindObjectsByType<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (Scene scene in Engine.State.LoadedScenesInOrder())
        {
            foreach (GameObject Root in scene.roots)
            {
                Root.CollectInChildren(result, includeInactive);
            }
        }

        return result;
    }
}
