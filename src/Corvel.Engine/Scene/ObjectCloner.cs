/*
 * Cloning runs in two passes that share one map from each original to its copy. CopyTree first
 * builds the whole hierarchy and fills the map, then Remap rewrites the copied components' fields
 * from it, using the field lists cached per type. The world's lifecycle stays suspended through
 * both passes, and ActivateTree runs only after the suspension is lifted.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvel.Engine;

/// <summary>
/// Copies object trees. Each component is copied field by field; fields that point at objects or components
/// inside the copied tree are pointed at their copies, lists and arrays are copied, and event subscriptions are
/// not carried over. The copy starts its lifecycle once it is complete.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(World world, SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // A parent decides the scene; without one the world does. A copy that would land in a
        // templates scene goes to the active scene instead.
        var scene = parent?.SceneObject.Scene ?? world.SceneForNewObjects;
        if (scene.Kind == SceneKind.Templates) scene = world.Scenes.ActiveScene;
        world.LifecycleSuspended++;
        SceneObject root;
        try
        {
            root = CopyTree(world, template, scene, map);
            root.Name = template.Name + "(Clone)";
            if (parent is not null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            // Needs the finished map: a component may point at an object copied later than itself,
            // such as a parent's field holding a child.
            foreach (var copy in map.Values)
            {
                if (copy is SceneComponent c and not Transform) Remap(c, map);
            }
        }
        finally
        {
            world.LifecycleSuspended--;
        }
        world.ActivateTree(root);
        return root;
    }

    private static SceneObject CopyTree(World world, SceneObject source, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(world, source.Name, scene)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var t = source.Transform;
        copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        copy.Transform.LocalScale = t.LocalScale;
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var c in source.Components)
        {
            // Skipped components get no map entry, so a field pointing at a destroyed one keeps
            // the original reference.
            if (c is Transform || c.IsDestroyed) continue;
            // Until Remap runs, the shallow copy can share its lists and arrays with the template.
            var cc = c.CloneShallow();
            copy.Attach(cc);
            map[c] = cc;
        }
        foreach (var child in t.Children)
        {
            var childCopy = CopyTree(world, child.SceneObject, scene, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static void Remap(SceneComponent c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            switch (value)
            {
                case null:
                    continue;
                case Delegate:
                    f.SetValue(c, null);
                    break;
                // A reference outside the tree matches no case and stays shared with the template.
                case EngineObject e when map.TryGetValue(e, out var mapped):
                    f.SetValue(c, mapped);
                    break;
                case Array array:
                    var arrayCopy = (Array)array.Clone();
                    // Only direct elements are swapped: [inside, outside] becomes [copy of inside,
                    // outside], and other elements are carried over as they are.
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        if (arrayCopy.GetValue(i) is EngineObject item && map.TryGetValue(item, out var m)) arrayCopy.SetValue(m, i);
                    }
                    f.SetValue(c, arrayCopy);
                    break;
                // Matches List<> exactly; other collections, including classes derived from it,
                // stay shared with the template.
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) listCopy.Add(item is EngineObject eo && map.TryGetValue(eo, out var mi) ? mi : item);
                    f.SetValue(c, listCopy);
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks the bases level by level because reflection on a derived type omits private fields
        // declared in its bases. Stopping at SceneComponent leaves that class's own fields out of
        // remapping.
        for (var x = t; x is not null && x != typeof(SceneComponent); x = x.BaseType)
        {
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }
        return fields.ToArray();
    });
}
