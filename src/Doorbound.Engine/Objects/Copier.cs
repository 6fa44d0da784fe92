/*
 * Clones a scene object tree in two passes, then optionally positions the result. CloneTree first
 * builds the new objects and components and records each original with its counterpart in two
 * maps; CloneDetached then copies the settings, passing each value through Remap, which looks
 * references up in those maps. ClonePlaced runs on top of this and only adjusts the root's
 * placement; it leaves attaching the copy to the given parent to its caller.
 */
using System.Collections;
using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Objects;

/// <summary>
/// Copies an object tree: names, layers, active flags, transforms and the settings of every component.
/// References into the copied tree are re-pointed to the copy; other references are kept.
/// </summary>
internal static class Copier
{
    /// <summary>
    /// A detached copy placed for its parent: without one, where the original is in the world (or at the given
    /// world position and rotation); with one, at its local placement (or at the given world ones).
    /// </summary>
    public static SceneObject ClonePlaced(SceneObject original, Vec3? position, Quat? rotation, SceneObject? parent)
    {
        var copy = CloneDetached(original);
        if (parent is null)
        {
            copy.SetWorldPlacementRaw(original.Position, original.Rotation);
            copy.LocalScale = original.LossyScale;
        }
        if (position is not null || rotation is not null)
        {
            // A missing half is filled from the copy's own placement, lifted to world space when
            // there is a parent. With an unrotated, unscaled parent at x = 10, a local x of 1 and
            // only a rotation given, pos is x = 11 and converts back to local 1 below.
            var pos = position ?? (parent is null ? copy.LocalPosition : parent.TransformPoint(copy.LocalPosition));
            var rot = rotation ?? (parent is null ? copy.LocalRotation : parent.Rotation * copy.LocalRotation);
            if (parent is null) copy.SetWorldPlacementRaw(pos, rot);
            else copy.SetLocalRaw(parent.InverseTransformPoint(pos), (parent.Rotation.Inverse * rot).Normalized);
        }
        return copy;
    }

    public static SceneObject CloneDetached(SceneObject original)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var root = CloneTree(original, objects, components);
        // Settings wait until the whole tree exists, because a field may refer to an object or
        // component that is cloned later than its holder.
        foreach (var (from, to) in components)
            foreach (var field in Settings.Of(from.GetType()))
                field.SetValue(to, Remap(field.GetValue(from), objects, components));
        return root;
    }

    private static SceneObject CloneTree(SceneObject o, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(o.Name) { Layer = o.Layer };
        copy.SetActive(o.ActiveSelf);
        copy.SetLocalRaw(o.LocalPosition, o.LocalRotation);
        copy.LocalScale = o.LocalScale;
        objects[o] = copy;
        foreach (var c in o.Components)
        {
            // Only components already torn down are skipped; one whose destroy is merely requested
            // is still copied, without that request.
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Set before the component has an owner, so the setter just stores the flag and no
            // lifecycle refresh runs.
            cc.ComponentEnabled = c.ComponentEnabled;
            copy.Add(cc);
            components[c] = cc;
        }
        foreach (var child in o.Children)
        {
            if (child.IsDestroyed) continue;
            copy.AttachChildRaw(CloneTree(child, objects, components));
        }
        return copy;
    }

    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject so: return objects.TryGetValue(so, out var mo) ? mo : so;
            case Component c: return components.TryGetValue(c, out var mc) ? mc : c;
            case Array arr when IsReferenceList(arr.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), objects, components), i);
                return copy;
            }
            // A shallow clone gives the copy its own array, so changing an element of a NavArea's
            // polygon leaves the original's outline alone.
            case Array arr:
                return arr.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, objects, components));
                return copy;
            }
            // Other reference-type values end up shared by original and copy.
            default: return value;
        }
    }

    private static bool IsReferenceList(Type element) =>
        typeof(SceneObject).IsAssignableFrom(element) || typeof(Component).IsAssignableFrom(element) || element == typeof(object);
}
