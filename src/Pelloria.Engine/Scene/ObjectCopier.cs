/*
 * Clones a scene object with its components and children in two passes that share one map from
 * originals to copies. CopyStructure first creates the objects and components and fills the map;
 * then CopyFields runs a copier, compiled per component type and cached, which sends references
 * through RemapValue. The passes must stay in that order, because RemapValue can redirect a
 * reference only to a copy already in the map. Instantiate finally attaches the finished root and
 * returns the copy of whatever was passed in.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Pelloria.Engine.Listeners;

namespace Pelloria.Engine.Scene;

/// <summary>
/// Copies a template's subtree: objects with their names, activation and transforms, components field
/// by field. References into the copied subtree point to the copies; lists and arrays are copied with
/// their elements remapped; events keep their persistent listeners (retargeted) and lose run-time ones.
/// The copies wake once the whole subtree exists.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, Dictionary<object, object>>> CopierCache = new();

    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject
    {
        // A component stands for its whole object: that object's subtree is copied, and the map
        // lookup at the end returns the matching component.
        var sourceObject = original switch
        {
            SceneObject o => o,
            Component c => c.sceneObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };

        // Keys compare by identity, so a type that overrides Equals cannot make two originals
        // share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copyRoot;
        ObjectLifecycle.TemplateDepth++;
        try
        {
            copyRoot = CopyStructure(sourceObject, null, map);
            foreach (var (from, to) in map.ToArray())
            {
                if (from is Component source)
                {
                    CopyFields(source, (Component)to, map);
                }
            }
        }
        finally
        {
            // Lowered in a finally so that an exception from a constructor or copier cannot leave
            // the count raised; a counter also lets nested calls balance.
            ObjectLifecycle.TemplateDepth--;
        }

        var world = parent?.sceneObject.World ?? World.Current;
        // With neither a parent nor a current world, the copy is returned unattached.
        if (parent is not null)
        {
            copyRoot.transform.SetParent(parent, false);
        }
        else if (world is not null)
        {
            ObjectLifecycle.AdoptIntoWorld(copyRoot, world);
            world.AddRoot(copyRoot);
            ObjectLifecycle.RefreshActivation(copyRoot);
        }

        return (T)map[original];
    }

    private static SceneObject CopyStructure(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var transform = (Transform)Activator.CreateInstance(source.transform.GetType(), nonPublic: true)!;
        var copy = new SceneObject(source.name, transform, parent);
        copy.SetActiveSelfSilently(source.activeSelf);
        map[source] = copy;
        map[source.transform] = transform;
        var components = source.Components;
        // Starts at 1 because the transform, made above, is already in the map.
        for (var i = 1; i < components.Count; i++)
        {
            var c = components[i];
            // A destroyed component gets no map entry, so a copied field that referred to it keeps
            // pointing at the original.
            if (c.IsDestroyed)
            {
                continue;
            }
            // The parameterless constructor runs, so fields marked NotCopied keep their initial
            // values: a Behaviour's UpdateSlot stays -1.
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponentSilently(made);
            map[c] = made;
        }
        var children = source.transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].sceneObject.IsDestroyed)
            {
                CopyStructure(children[i].sceneObject, transform, map);
            }
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map) =>
        CopierOf(source.GetType())(source, target, map);

    /// <summary>
    /// A copier compiled once per type: plain values and strings are copied as they are, without boxing;
    /// every other reference goes through <see cref="RemapValue"/>. Reflection field by field cost tens of
    /// microseconds and kilobytes of boxes per copied object.
    /// </summary>
    private static Action<Component, Component, Dictionary<object, object>> CopierOf(Type type) => CopierCache.GetOrAdd(type, static t =>
    {
        var method = new DynamicMethod(
            "Copy" + t.Name,
            null,
            [typeof(Component), typeof(Component), typeof(Dictionary<object, object>)],
            typeof(ObjectCopier).Module,
            skipVisibility: true);
        var il = method.GetILGenerator();
        var remap = typeof(ObjectCopier).GetMethod(nameof(RemapValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var field in FieldsOf(t))
        {
            var fieldType = field.FieldType;
            // Stfld expects the target and then the value on the stack, so the target is pushed
            // before the source's field is read.
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldfld, field);
            // A struct taken as is keeps any reference inside it pointing at the original; only
            // one that implements IRemappable is remapped.
            if (!CopiedAsIs(fieldType))
            {
                if (fieldType.IsValueType)
                {
                    il.Emit(OpCodes.Box, fieldType);
                }
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, remap);
                // An empty nullable boxes to null, comes back as null, and Unbox_Any turns that
                // into an empty nullable again.
                il.Emit(fieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, fieldType);
            }
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, Dictionary<object, object>>>();
    });

    // Values that hold no reference to remap: primitives, enums, strings, and structs that are not remappable.
    private static bool CopiedAsIs(Type type) =>
        type == typeof(string) || (type.IsValueType && !typeof(IRemappable).IsAssignableFrom(Nullable.GetUnderlyingType(type) ?? type));

    private static object? RemapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject engineObject:
                // An object outside the copied subtree has no entry, so the copy refers to the
                // same one as the template.
                return map.TryGetValue(engineObject, out var mapped) ? mapped : value;
            case IRemappable remappable:
                // The callback brings each persistent listener's target back here, which is how a
                // copied event ends up calling the copies.
                return remappable.CopyWith(v => RemapValue(v, map));
            case Array array:
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                if (elementType.IsValueType)
                {
                    Array.Copy(array, copy, array.Length);
                }
                else
                {
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(RemapValue(array.GetValue(i), map), i);
                    }
                }
                return copy;
            // Only List itself matches; a dictionary, for example, falls to the default and stays
            // shared with the template. New lists are not recorded in the map, so two fields
            // holding one list get two.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    newList.Add(RemapValue(item, map));
                }
                return newList;
            case Delegate d when d.Target is EngineObject target && map.TryGetValue(target, out var mappedTarget):
                return Delegate.CreateDelegate(d.GetType(), mappedTarget, d.Method);
            default:
                return value;
        }
    }

    /// <summary>Instance fields from the concrete type up to, not including, the engine's base classes.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Goes level by level because GetFields does not return private fields of base types; the
        // walk ends only at object, so a Behaviour's private _enabled is copied too.
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotCopiedAttribute>() is not null || f.IsLiteral)
                {
                    continue;
                }
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
