/*
 * Clones in passes inside one build of the target scene. CopyObject first creates the whole
 * hierarchy and records each original with its copy in a map, then the root is placed, Remap
 * redirects the component fields through the map, and finally OnCloned runs. The passes cannot be
 * merged: a field may refer to an object that is copied later, and OnCloned may look at other
 * clones whose references must already be redirected.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Overtake.Platform.Core;

/// <summary>
/// Instantiate: copies a hierarchy object by object and component by component. References that point
/// inside the copied hierarchy are redirected to the copies; lists and arrays are copied so clones never
/// share them; everything else (meshes, materials, outside objects) is shared, as a template's assets are.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection over a type's fields is done once and kept for later clones; the result depends
    /// on the type alone, so threads can share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldStays)
    {
        EngineState state = Engine.State;
        // A copy made while a scene is being built belongs to that scene, not to the one still active.
        Scene target = parent?.GameObject.Scene ?? state.BuildingScene ?? state.ActiveScene ?? state.Templates;
        bool fromTemplate = original.Scene is { IsTemplateStore: true };
        BuildContext ctx = state.BeginBuild(target);
        // Keys are compared by identity, so an Equals defined by a component cannot make two
        // originals share one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject root;
        try
        {
            root = CopyObject(original, parent, map);
            if (position.HasValue || rotation.HasValue)
            {
                // If just one of the two is given, the other comes from the original's local pose,
                // not its world pose.
                root.Transform.SetPositionAndRotation(position ?? original.Transform.LocalPosition, rotation ?? original.Transform.LocalRotation);
            }
            else if (parent != null && worldStays && !fromTemplate)
            {
                // Without this the copy keeps the local values from CopyLocalFrom, which under a
                // new parent mean another place in the world. Template copies do keep them, even
                // when worldStays is true.
                root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            }

            foreach (KeyValuePair<EngineObject, EngineObject> pair in map)
            {
                if (pair.Value is Component c && c is not Transform)
                {
                    Remap(c, map);
                }
            }

            foreach (KeyValuePair<EngineObject, EngineObject> pair in map)
            {
                if (pair.Value is Component c && c is not Transform)
                {
                    c.OnCloned((Component)pair.Key);
                }
            }
        }
        finally
        {
            // Runs on failure too, so an exception in a copy or in OnCloned does not leave the
            // build open.
            state.EndBuild(ctx, true);
        }

        return root;
    }

    private static GameObject CopyObject(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.Name, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        go.activeSelf = src.activeSelf;
        go.Transform.CopyLocalFrom(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        // Starts at 1 because the first component is the Transform, which the new GameObject
        // already has and which was mapped above.
        for (int i = 1; i < src.components.Count; i++)
        {
            Component sc = src.components[i];
            if (sc.IsDestroyed)
            {
                // A destroyed component gets no map entry, so a copied field that refers to it
                // goes on pointing at the original.
                continue;
            }

            Component cc = sc.ShallowCopy();
            // The shallow copy still carries the original's owner and its awoken and started
            // flags; they must be cleared before AttachComponent gives it its own owner.
            cc.ResetEngineState();
            if (cc is Behaviour b && sc is Behaviour sb)
            {
                // Writes the field and not Enabled, whose setter would call RefreshEnabled on a
                // component that has no owner yet.
                b.enabledFlag = sb.enabledFlag;
            }

            map[sc] = cc;
            go.AttachComponent(cc);
        }

        foreach (Transform child in src.Transform.children)
        {
            CopyObject(child.GameObject, go.Transform, map);
        }

        return go;
    }

    /// <summary>
    /// Starts from a shallow copy, so a field left alone here still refers to the same object as
    /// the original's. That holds for dictionaries, sets and plain classes, and for engine objects
    /// outside the map.
    /// </summary>
    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo f in FieldsOf(c.GetType()))
        {
            object? value = f.GetValue(c);
            if (value == null)
            {
                continue;
            }

            if (value is EngineObject eo)
            {
                if (map.TryGetValue(eo, out EngineObject? mapped))
                {
                    f.SetValue(c, mapped);
                }

                continue;
            }

            if (value is Array array && !f.FieldType.GetElementType()!.IsPrimitive)
            {
                // The array is cloned before elements are replaced; writing into the original
                // array would redirect the source component as well.
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out EngineObject? m))
                    {
                        copy.SetValue(m, i);
                    }
                }

                f.SetValue(c, copy);
                continue;
            }

            if (value is Array primitiveArray)
            {
                f.SetValue(c, primitiveArray.Clone());
                continue;
            }

            Type vt = value.GetType();
            // Matches List<T> exactly, so a class derived from it stays shared. The copy is one
            // level deep: a list held inside a list is still the same object.
            if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>))
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(vt, source.Count)!;
                foreach (object? item in source)
                {
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out EngineObject? m) ? m : item);
                }

                f.SetValue(c, copy);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up the base types because reflection on a derived type does not return private
        // base fields. Stopping at Component and Behaviour keeps engine fields such as owner out
        // of Remap.
        for (Type? k = t; k != null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Structs and strings need no work after the shallow copy, though a reference
                // inside a struct is not redirected. Delegates are left out too, so a clone's
                // delegate field holds the same targets as the original's.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
