/*
 * Stores an object's pose relative to its parent and works out world values only when they are
 * read. Setters write the local values and call MarkDirty, which flags the subtree; UpdateWorld
 * later brings the parents up to date first and rebuilds from them. The flags obey one rule: a
 * dirty or unseen transform has only dirty or unseen ones below it, which lets both walks stop
 * early. Reparenting runs through Detach and then AttachTo or the scene's root list, so an object
 * is held by one parent or by its scene.
 */
using System.Numerics;

namespace Skyreach.Platform.Core;

/// <summary>Position, rotation and scale of an object and its place in the hierarchy. World values are cached.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The list order is the sibling order.
    /// </summary>
    internal readonly List<Transform> children = new(0);
    private Transform? parentValue;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    // World caches, rebuilt lazily after any change here or above.
    private bool worldDirty = true;
    /// <summary>
    /// Separate from worldDirty because the inverse is built only when asked for; an object that is
    /// merely moved and drawn need not pay for a matrix inversion.
    /// </summary>
    private bool inverseDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;

    private int versionValue;
    // This transform and everything below it have moved since anyone last read a version or a world pose among
    // them: moving it again shows nobody anything new, so the walk down the subtree is skipped. Set on a transform,
    // it is set on all below it.
    private bool unseenMove;

    /// <summary>
    /// Changes after any change to this transform or an ancestor since it was last read; renderers and physics use
    /// it to skip unchanged objects. Compare it for equality only: one read may see several changes as one.
    /// </summary>
    public int version
    {
        get
        {
            // Clearing the flag lets the next move raise the number again. Read 5, move twice, and
            // the next read gives 6; without this step later moves would go unnoticed.
            if (unseenMove) Seen();
            return versionValue;
        }
    }

    internal Transform(GameObject owner) : base(owner) { }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A root's index is its place among its scene's roots.
    /// </summary>
    public int GetSiblingIndex()
    {
        if (parentValue is not null) return parentValue.children.IndexOf(this);
        return gameObject.scene.IndexOfRoot(gameObject);
    }

    /// <summary>A child by name, or a path of names joined by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each part goes down one level and looks at direct children only, so "a/b" finds b under
        // a. The first live match in sibling order wins, and a missing part gives null.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.destroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, which SetParent relies on to refuse an object as
    /// its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentValue)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// With worldPositionStays false the local values are kept, so the object takes up the same
    /// offset under its new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own descendant.");
        // Read while the old parent is still linked; after Detach the same properties would be
        // worked out from the new place in the tree.
        var pos = position;
        var rot = rotation;
        var scale = lossyScale;
        Detach();
        if (newParent is not null) AttachTo(newParent, false);
        else gameObject.engine.MoveToRootOf(gameObject, gameObject.sceneValue);
        if (worldPositionStays)
        {
            var p = parentValue;
            if (p is null)
            {
                localPositionValue = pos;
                localRotationValue = rot;
                localScaleValue = scale;
            }
            else
            {
                localPositionValue = p.InverseTransformPoint(pos);
                // World rotation is parent * local, so the local part is the parent's inverse *
                // world.
                localRotationValue = Quaternion.Normalize(Quaternion.Inverse(p.rotation) * rot);
                var ps = p.lossyScale;
                // Divides per axis: a world scale of 6 under a parent scale of 2 becomes 3.
                localScaleValue = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        // Needed for a move to the root, where AttachTo, which marks the subtree itself, is not
        // called.
        MarkDirty();
        gameObject.RefreshActivation();
    }

    /// <summary>
    /// A parent scale of about zero cannot be divided out, so the value is kept: 6 over 2 gives 3,
    /// 6 over 0 gives 6.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Does not unlink the old parent or root list, so an object already placed must go through
    /// Detach first or it would be listed twice.
    /// </summary>
    internal void AttachTo(Transform newParent, bool keepScene)
    {
        parentValue = newParent;
        newParent.children.Add(this);
        if (!keepScene) gameObject.engine.MoveSubtreeToScene(gameObject, newParent.gameObject.sceneValue);
        MarkDirty();
    }

    /// <summary>
    /// Leaves the object in no list at all; the caller must attach it or make it a root straight
    /// after.
    /// </summary>
    internal void Detach()
    {
        if (parentValue is not null)
        {
            parentValue.children.Remove(this);
            parentValue = null;
        }
        else gameObject.sceneValue.RemoveRoot(gameObject);
    }

    /// <summary>
    /// Each SetParent call takes the child out of this list, which ends the loop; the children keep
    /// their world pose and become roots.
    /// </summary>
    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    /// <summary>
    /// Only the order changes, not the pose, so nothing is marked dirty; a root stays where it is.
    /// </summary>
    public void SetAsLastSibling()
    {
        if (parentValue is null) return;
        parentValue.children.Remove(this);
        parentValue.children.Add(this);
    }

    /// <summary>Moves this child to index among its parent's children (clamped); a root stays where it is.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentValue is null) return;
        var list = parentValue.children;
        // Removed first, so index counts the list without this child: in A, B, C, moving A to 2
        // leaves B, C and inserts at the end, giving B, C, A.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling()
    {
        if (parentValue is null) return;
        parentValue.children.Remove(this);
        parentValue.children.Insert(0, this);
    }

    private void MarkDirty()
    {
        // The whole subtree is already dirty and its versions already raised, so a second walk
        // would add nothing.
        if (unseenMove) return;
        versionValue++;
        worldDirty = true;
        inverseDirty = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
        unseenMove = true;
    }

    // A transform seen is no longer unseen, nor is anything above it (whose subtree holds it).
    private void Seen()
    {
        // Stops at the first clear flag, because a clear flag here means every ancestor's is clear
        // too.
        for (var t = this; t is not null && t.unseenMove; t = t.parentValue) t.unseenMove = false;
    }

    private void UpdateWorld()
    {
        // A clean transform has clean ancestors, since a change above would have marked this one
        // as well; there is no need to look up the chain.
        if (!worldDirty) return;
        // Vectors multiply from the left here, so the order reads scale, then rotation, then
        // translation, and the parent's matrix comes last.
        var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue);
        local.Translation = localPositionValue;
        if (parentValue is null)
        {
            localToWorld = local;
            worldPosition = localPositionValue;
            worldRotation = localRotationValue;
        }
        else
        {
            parentValue.UpdateWorld();
            localToWorld = local * parentValue.localToWorld;
            // Taken from the matrix so the parents' scales move the point; the rotation is
            // combined from quaternions instead, since uneven scales can skew the matrix.
            worldPosition = localToWorld.Translation;
            worldRotation = Quaternion.Normalize(parentValue.worldRotation * localRotationValue);
        }
        worldDirty = false;
        // The pose is about to be read, so the next move must walk the subtree again. Dirty
        // ancestors were cleared by the call above.
        unseenMove = false;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { UpdateWorld(); return localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (inverseDirty)
            {
                // A scale of zero has no inverse; identity then makes InverseTransformPoint return
                // its input unchanged.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        // Normalised so that many small turns do not build up error in the quaternion's length.
        set { localRotationValue = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            // Turned into the parent's space, which first brings the parent's own world values up
            // to date.
            localPositionValue = parentValue is null ? value : parentValue.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            localRotationValue = parentValue is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>Both at once: the subtree below is marked moved once rather than twice.</summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (parentValue is null)
        {
            localPositionValue = pos;
            localRotationValue = Quaternion.Normalize(rot);
        }
        else
        {
            localPositionValue = parentValue.InverseTransformPoint(pos);
            localRotationValue = Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * rot);
        }
        MarkDirty();
    }

    /// <summary>World scale, ignoring any skew from rotated, unevenly scaled parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            // A product per axis, walked afresh on each read: local 2 under a parent of 3 gives 6.
            for (var p = parentValue; p is not null; p = p.parentValue) s *= p.localScaleValue;
            return s;
        }
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => Rot.EulerAngles(rotation);
        set => rotation = Rot.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Rot.EulerAngles(localRotationValue);
        set => localRotation = Rot.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Builds the rotation with world Y as up, so any roll the object had is lost.
        set => rotation = Rot.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Replaces the whole rotation, starting from the unturned X axis and not from the current
        // pose.
        set => rotation = Rot.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rot.FromToRotation(Vector3.UnitY, value);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // A target at the object's own position gives no direction, so the rotation is kept. The
        // limit is on the squared length, so it means a distance of one millionth.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rot.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>Turns by Euler angles in degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rot.Euler(eulers);
        // The right-hand factor acts first: local * q turns about the object's own axes, q *
        // rotation about the world's.
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Rot.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rot.AngleAxis(degrees, axis);
        // Swings the offset from the point: at (2,0,0), half a turn about Y round (1,0,0) lands on
        // the origin. The next line turns the object by the same amount, so it keeps facing the
        // point as before.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self uses the rotation without the scale, so moving by 1 covers one world unit even on
        // an object scaled by 5.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>
    /// Applies scale, rotation and position, unlike TransformDirection and TransformVector, which
    /// leave out the position.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>A local vector in world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>
    /// Undoes the rotation only, so the length is kept; InverseTransformVector also undoes the
    /// scale.
    /// </summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// Hands out the live list, so adding, removing or reordering children during a foreach over it
    /// throws; copy it first to reparent in a loop.
    /// </summary>
    public IEnumerable<Transform> Children() => children;
}
