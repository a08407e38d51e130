/*
 * Keeps an object's local pose and its place in the tree, and works out the world matrix and
 * rotation on demand. Setters for world values convert them through the parent and store only
 * local ones. A local write ends in MarkDirty, which flags this transform and its descendants; the
 * next read that needs the world matrix or rotation goes through Refresh, which brings the
 * ancestors up to date before combining them with the local values. SetParent relinks the tree,
 * converts the pose if asked, and only then has the world recheck activation.
 */
namespace Corvel.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/> relative to its parent, and its place in the
/// hierarchy. World values are derived from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform : SceneComponent
{
    /// <summary>
    /// In sibling order, which Find follows. An entry here and that child's Parent have to change
    /// together, as they do in SetParent and DetachFromParentForDestroy.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Shared by the transforms of all worlds; MarkDirty takes the next number from it for each
    /// transform it flags.
    /// </summary>
    private static int changeStamp;
    private bool dirty = true;
    /// <summary>
    /// Separate from the dirty flag, so that a refresh doesn't pay for a matrix inverse until
    /// WorldToLocalMatrix is read.
    /// </summary>
    private bool inverseDirty = true;

    internal Transform()
    {
    }

    public Transform? Parent { get; private set; }

    public ListView<Transform> Children => new(children);

    /// <summary>Bumped whenever the world pose of this transform may have changed; caches of derived values key on it.</summary>
    internal int Version { get; private set; }

    /// <summary>The last <see cref="Version"/> given to any transform: unchanged means no world pose moved.</summary>
    internal static int LastChangeStamp => changeStamp;

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length because world rotations are products of these values, and
            // rounding or a scaled input would otherwise carry down the tree.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // Only the quaternion is stored, so the angles read back can differ from those written
        // while meaning the same rotation.
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            // Goes through the parent's matrix and not this transform's own, so reading a position
            // does not refresh this transform.
            if (Parent is null) return localPosition;
            return Parent.LocalToWorldMatrix.MultiplyPoint3x4(localPosition);
        }
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // World rotation is parent * local, so local is inverse(parent) * world; swapping the
        // factors would give another rotation.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring any shear that rotated, non-uniformly scaled parents produce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            // Multiplied axis by axis up the chain on each read, not cached: a local (1, 2, 1)
            // under parents scaled (2, 2, 2) and (1, 3, 1) gives (2, 12, 2).
            for (var p = Parent; p is not null; p = p.Parent) s = Vector3.Scale(s, p.localScale);
            return s;
        }
    }

    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        // Turns from the fixed world axis, not from the current rotation, so any earlier roll
        // about the new direction is lost. Up works the same way.
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                worldToLocal = localToWorld.Inverse;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        // Normalized here because writing the field bypasses the LocalRotation setter.
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Either order works, as both setters depend only on the parent. The second finds this
        // transform already dirty, so the descendants are walked at most once.
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => LocalToWorldMatrix.MultiplyPoint3x4(point);

    public Vector3 InverseTransformPoint(Vector3 point) => WorldToLocalMatrix.MultiplyPoint3x4(point);

    /// <summary>A local direction in world space: rotation only, unaffected by scale.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// <summary>A local vector in world space: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => LocalToWorldMatrix.MultiplyVector(vector);

    public Vector3 InverseTransformVector(Vector3 vector) => WorldToLocalMatrix.MultiplyVector(vector);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns by <paramref name="angle"/> degrees about an axis given in this object's or in world space.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's. The first case needs no world value at all.
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * Quaternion.AngleAxis(angle, axis);
        else
            Rotation = Quaternion.AngleAxis(angle, axis) * Rotation;
    }

    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulerAngles);
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * q;
        else
            Rotation = q * Rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving and rotating the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // The offset from the point is turned and added back: an object at (3, 0, 0) turned 180
        // degrees about Y through (1, 0, 0) has offset (2, 0, 0), which becomes (-2, 0, 0), so it
        // lands at (-1, 0, 0).
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var forward = worldPosition - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (forward.SqrMagnitude < 1e-12f) return;
        Rotation = Quaternion.LookRotation(forward, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        var list = Parent.children;
        // Removal comes first, so the index is the final position and is clamped to the shortened
        // list. In A, B, C, moving A to 1 leaves B, C and gives B, A, C; int.MaxValue clamps to 2,
        // the end.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse parenting an object to itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor) return true;
        }
        return false;
    }

    /// <summary>A descendant by a relative path of names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? default : rest[(cut + 1)..];
            // Empty parts are skipped, so "Arm//Hand" and "/Arm/Hand" act like "Arm/Hand", and an
            // empty path returns this transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (part.SequenceEqual(c.SceneObject.Name))
                {
                    // The first sibling of that name is final: if two are called "Arm" and only
                    // the second has a "Hand", "Arm/Hand" gives null.
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept and the local values change.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // A cycle would make the loops that climb the parents, and Refresh, run without end.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");

        // Read before the links change, since all three come from the old parent chain.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null) Parent.children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);

        Parent = parent;
        SceneObject.World.NoteHierarchyChange();
        if (parent is not null)
        {
            parent.children.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            // The object stays in the scene it is in, which may be one it took over from an
            // earlier parent.
            SceneObject.Scene.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            // Fields are written directly, so the one MarkDirty below covers position, rotation
            // and scale.
            localPosition = parent is null ? worldPos : parent.WorldToLocalMatrix.MultiplyPoint3x4(worldPos);
            localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            if (parent is null)
            {
                localScale = worldScale;
            }
            else
            {
                var ps = parent.LossyScale;
                // A world scale of 6 under a parent scale of 2 becomes 3 locally.
                localScale = new Vector3(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
            }
        }
        // Needed even when the local values are kept, because the world pose now derives from
        // another parent.
        MarkDirty();
        // Comes last because it can run components' enable and disable steps, which should see the
        // finished links and pose.
        SceneObject.World.RefreshActivation(SceneObject);
    }

    /// <summary>Moves every child to the scene root, keeping their world poses.</summary>
    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    internal void DetachFromParentForDestroy()
    {
        // Cuts only the link to the parent: the object is not made a scene root and its own
        // children stay attached.
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// On an axis where the parent's scale is practically zero no local value can restore the world
    /// scale, so the world value is kept instead of dividing.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MoveToScene(Scene scene)
    {
        SceneObject.Scene = scene;
        foreach (var c in children) c.MoveToScene(scene);
    }

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty too, and nothing caches from a dirty transform.
        if (dirty) return;
        // Several writes with no refresh between them raise Version once, because the later ones
        // return above.
        Version = ++changeStamp;
        dirty = true;
        inverseDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.TRS(localPosition, localRotation, localScale);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent refreshes it first, all the way up. So a clean transform has
            // clean ancestors, which is what lets MarkDirty stop at a dirty one.
            localToWorld = Parent.LocalToWorldMatrix * local;
            // Carried separately from the matrix, where scale and shear are mixed into the
            // rotation.
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        dirty = false;
        inverseDirty = true;
    }
}
