/*
 * Turns a written path into a live object by walking the object tree one name at a time. Resolve
 * picks the starting object from the first segment and the kind of document, then follows the
 * rest; Descendant only goes down from a given object. Both end in Unique, which insists on
 * exactly one match among the siblings. Failures are thrown as errors on the content node that
 * holds the path.
 */
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Finds objects by the paths content writes: <c>@Cannon/Gun/Muzzle</c> from the scene's root objects (in a prefab,
/// from its root object), <c>@./Broken</c>, <c>@..</c> and <c>@../Anchor</c> from the object the value is on.
/// A name must be unique among its siblings to be found, so that a reference never picks one of two at random.
/// </summary>
internal static class ObjectPaths
{
    public const string ReferenceForm = "a reference like \"@Cannon/Gun\", \"@./Child\" or \"@../Sibling\"";

    public static SceneObject Resolve(ContentNode node, SceneObject owner, DocumentScope scope)
    {
        var text = node.GetString(ReferenceForm);
        if (text.Length < 2 || text[0] != '@')
            throw node.Expected(ReferenceForm);
        var segments = text[1..].Split('/');
        SceneObject current;
        var start = 0;
        if (segments[0] is "." or "..")
            current = owner;
        else if (scope.IsPrefab)
            current = scope.PrefabRoot!;
        else
        {
            current = RootObject(node, scope.Scene, segments[0], text);
            // The root lookup has used up segment 0. The other two starts leave it for the loop,
            // which handles a leading "." or ".." itself.
            start = 1;
        }
        for (var i = start; i < segments.Length; i++)
        {
            switch (segments[i])
            {
                case ".":
                    break;
                case "..":
                    // The climb is not confined to a prefab: from its root object, ".." reaches
                    // the parent the instance was placed under.
                    current = current.Transform.Parent?.SceneObject
                        ?? throw node.Error($"'{text}' climbs above the top of the scene from '{PathOf(current)}'; expected a path to an object");
                    break;
                case "":
                    throw node.Error($"'{text}' has an empty part; expected {ReferenceForm}");
                default:
                    current = Child(node, current, segments[i], text);
                    break;
            }
        }
        return current;
    }

    /// <summary>A descendant by a path of child names ("Gun/Muzzle"), for the children a prefab instance overrides.</summary>
    public static SceneObject Descendant(ContentNode node, SceneObject from, string path)
    {
        var current = from;
        // "." and ".." have no special meaning here; they are looked up as child names.
        foreach (var name in path.Split('/'))
            current = Child(node, current, name, path);
        return current;
    }

    public static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            path = $"{t.SceneObject.Name}/{path}";
        return path;
    }

    private static SceneObject RootObject(ContentNode node, Scene scene, string name, string reference)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        // A destroyed object can neither be found nor make a live one of the same name ambiguous.
        roots.RemoveAll(obj => obj.IsDestroyed);
        return Unique(node, roots, name, reference, "the scene's root objects");
    }

    private static SceneObject Child(ContentNode node, SceneObject parent, string name, string reference)
    {
        var children = parent.Transform.Children.Select(t => t.SceneObject).Where(obj => !obj.IsDestroyed).ToList();
        return Unique(node, children, name, reference, $"the children of '{PathOf(parent)}'");
    }

    private static SceneObject Unique(ContentNode node, List<SceneObject> candidates, string name, string reference, string where)
    {
        SceneObject? found = null;
        foreach (var candidate in candidates)
        {
            if (candidate.Name != name)
                continue;
            // The scan goes on after the first match, because only a full pass shows that the name
            // is unique.
            if (found is not null)
                throw node.Error($"'{reference}' is ambiguous: two of {where} are named '{name}'; expected a path whose every name is unique among its siblings");
            found = candidate;
        }
        if (found is not null)
            return found;
        var names = candidates.Count == 0 ? "there are none" : $"there are: {string.Join(", ", candidates.Select(c => c.Name).Distinct())}";
        throw node.Error($"'{reference}' names no object: none of {where} is named '{name}' ({names})");
    }
}
