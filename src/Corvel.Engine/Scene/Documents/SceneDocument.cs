namespace Corvel.Engine;

/// <summary>
/// A scene document that has been read and checked whole: its objects in document order (each parent before
/// its children) with their components and field values. Building it cannot meet a fault of the document, so
/// a scene is either built from it entirely or, when the check failed, never begun.
/// </summary>
internal sealed class SceneDocument(SceneDocument.ObjectPlan[] objects, int componentCount, string[] includes)
{
    /// <summary>The documents it includes, at any depth, by scene name ("Boat/Deck"), in reading order.</summary>
    public IReadOnlyList<string> Includes => includes;

    /// <summary>
    /// Makes the objects and their components, then sets every field (references find every object in place),
    /// then switches off the inactive objects, so no step sees a half-made tree.
    /// </summary>
    public void Build(SceneBuilder builder) => BuildObjects(builder);

    /// <summary>Builds the document and gives the objects made, in document order.</summary>
    public SceneObject[] BuildObjects(SceneBuilder builder)
    {
        var made = new SceneObject[objects.Length];
        var components = new SceneComponent[componentCount];
        var companions = new Companions();
        var next = 0;
        for (var i = 0; i < objects.Length; i++)
        {
            var plan = objects[i];
            var obj = builder.Object(plan.Name, plan.Parent >= 0 ? made[plan.Parent] : null);
            obj.Tag = plan.Tag;
            obj.Layer = plan.Layer;
            obj.Transform.SetLocalPositionAndRotation(plan.Position, plan.Rotation);
            obj.Transform.LocalScale = plan.Scale;
            made[i] = obj;
            companions.Clear();
            foreach (var component in plan.Components) components[next++] = companions.ClaimOrAdd(obj, component.Class);
        }
        next = 0;
        foreach (var plan in objects)
        {
            foreach (var component in plan.Components)
            {
                var target = components[next++];
                foreach (var (member, value) in component.Fields) member.Set(target, value.Resolve(made));
            }
        }
        for (var i = 0; i < objects.Length; i++)
        {
            if (!objects[i].Active) made[i].SetActive(false);
        }
        return made;
    }

    /// <summary>How many objects stand at the document's root.</summary>
    public int RootCount => objects.Count(o => o.Parent < 0);

    /// <summary>Each object's full path ("/Parent/Child"), in document order.</summary>
    public string[] Paths()
    {
        var paths = new string[objects.Length];
        for (var i = 0; i < objects.Length; i++)
        {
            var plan = objects[i];
            paths[i] = (plan.Parent >= 0 ? paths[plan.Parent] : "") + "/" + plan.Name;
        }
        return paths;
    }

    /// <summary>
    /// The companions that an object's components brought along (required components) and the document has not
    /// yet claimed. A companion the document lists is that one, not a second of its kind; every other listed
    /// component is added. Each claim and each add costs the same however many components the object has.
    /// </summary>
    private sealed class Companions
    {
        private readonly Dictionary<Type, Queue<SceneComponent>> unclaimed = new();
        private int waiting;

        public void Clear()
        {
            if (waiting == 0) return;
            unclaimed.Clear();
            waiting = 0;
        }

        public SceneComponent ClaimOrAdd(SceneObject obj, Type type)
        {
            if (waiting > 0 && unclaimed.TryGetValue(type, out var queue) && queue.TryDequeue(out var companion))
            {
                waiting--;
                return companion;
            }
            var before = obj.Components.Count;
            var added = obj.AddComponent(type);
            // What the new component required was added before it, in the order the object lists them.
            var all = obj.Components;
            for (var i = before; i < all.Count; i++)
            {
                var brought = all[i];
                if (ReferenceEquals(brought, added)) continue;
                if (!unclaimed.TryGetValue(brought.GetType(), out var kind)) unclaimed.Add(brought.GetType(), kind = new Queue<SceneComponent>());
                kind.Enqueue(brought);
                waiting++;
            }
            return added;
        }
    }

    /// <summary>One object: <see cref="Parent"/> is the parent's place in the document, -1 at the scene root.</summary>
    public sealed record ObjectPlan(
        string Name,
        int Parent,
        string Tag,
        int Layer,
        bool Active,
        Vector3 Position,
        Quaternion Rotation,
        Vector3 Scale,
        ComponentPlan[] Components);

    public sealed record ComponentPlan(Type Class, (DesignerMember Member, PlannedValue Value)[] Fields);
}
