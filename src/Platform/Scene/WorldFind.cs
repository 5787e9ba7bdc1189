namespace Zantor.Platform.Scene;

/// <summary>Lookups over the loaded scenes: the active scene first, then the survivors, each depth first in child order.</summary>
public sealed partial class World
{
    /// <summary>
    /// The first object named <paramref name="name"/>; a name with "/" is a path from a root ("a/b/c").
    /// Inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        if (name.Contains('/')) return FindByPath(name, includeInactive);
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.m_Roots)
            {
                var found = FindByName(root, name, includeInactive);
                if (found != null) return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The object at <paramref name="path"/>: a root's name, then names of children, separated by "/"
    /// (a leading "/" is allowed). Where siblings share a name each is tried in turn.
    /// </summary>
    public SceneObject? FindByPath(string path, bool includeInactive = false)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.m_Roots)
            {
                var found = MatchPath(root, parts, 0, includeInactive);
                if (found != null) return found;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in AllObjects(includeInactive: false))
        {
            if (obj.Tag == tag) return obj;
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var obj in AllObjects(includeInactive: false))
        {
            if (obj.Tag == tag) list.Add(obj);
        }

        return list;
    }

    /// <summary>The first component of type T on any object of the loaded scenes.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in AllObjects(includeInactive))
        {
            var c = obj.GetComponent<T>();
            if (c != null) return c;
        }

        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var obj in AllObjects(includeInactive)) list.AddRange(obj.GetComponents<T>());
        return list;
    }

    /// <summary>Every object of the loaded scenes, depth first; inactive ones (and their subtrees) only when asked.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        var stack = new Stack<Transform>();
        foreach (var scene in LoadedScenes)
        {
            for (int i = scene.m_Roots.Count - 1; i >= 0; i--) stack.Push(scene.m_Roots[i]);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                var obj = t.SceneObject;
                if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
                yield return obj;
                for (int i = t.m_Children.Count - 1; i >= 0; i--) stack.Push(t.m_Children[i]);
            }
        }
    }

    private static SceneObject? FindByName(Transform t, string name, bool includeInactive)
    {
        var obj = t.SceneObject;
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in t.m_Children)
        {
            var found = FindByName(child, name, includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    private static SceneObject? MatchPath(Transform t, string[] parts, int index, bool includeInactive)
    {
        var obj = t.SceneObject;
        if (obj.Name != parts[index] || (!includeInactive && !obj.ActiveInHierarchy)) return null;
        if (index == parts.Length - 1) return obj;
        foreach (var child in t.m_Children)
        {
            var found = MatchPath(child, parts, index + 1, includeInactive);
            if (found != null) return found;
        }

        return null;
    }
}
