using Engine;

namespace GameMechBehaviours.Level;

/// <summary>
/// Level layouts of a kind that picks one of a list of layout templates by its mini-game level index (modulo the
/// list's length). The layout templates are parked, inactive, outside the kind's template tree, so the copy made
/// for each level refers to them instead of cloning every layout; the copy clones only the one it plays.
/// </summary>
public static class LevelLayouts
{
    /// <summary>A new inactive root to park a kind's layout templates under.</summary>
    public static Transform Holder(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go.transform;
    }

    /// <summary>The index of the layout that <paramref name="miniGameLevelIndex"/> plays among <paramref name="count"/> (never negative).</summary>
    public static int IndexOf(int miniGameLevelIndex, int count)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "there is no layout to pick");
        int i = miniGameLevelIndex % count;
        return i < 0 ? i + count : i;
    }

    /// <summary>
    /// For a kind whose levels do not wrap: the copy of layout <paramref name="miniGameLevelIndex"/> as
    /// <see cref="Instantiate{T}"/> makes it, or none (with an error naming <paramref name="owner"/>) for an index
    /// beyond the list, which is no level of that kind.
    /// </summary>
    public static T? InstantiateExactly<T>(IReadOnlyList<T?> layouts, int miniGameLevelIndex, Transform parent, string owner) where T : SceneObject
    {
        if (miniGameLevelIndex >= 0 && miniGameLevelIndex < layouts.Count) return Instantiate(layouts, miniGameLevelIndex, parent, owner);
        Debug.LogError($"{owner}: there is no level {miniGameLevelIndex} (the levels are 0 to {layouts.Count - 1}); the level cannot be played");
        return null;
    }

    /// <summary>
    /// A copy of the layout that <paramref name="miniGameLevelIndex"/> plays, made a child of <paramref name="parent"/>
    /// at its local origin; none (with an error naming <paramref name="owner"/>) when the list is empty or holds a
    /// missing layout, which is a content error: the level cannot be played.
    /// </summary>
    public static T? Instantiate<T>(IReadOnlyList<T?> layouts, int miniGameLevelIndex, Transform parent, string owner) where T : SceneObject
    {
        if (layouts.Count == 0)
        {
            Debug.LogError($"{owner}: LevelPrefabs is empty; the level has no layout to play");
            return null;
        }
        int index = IndexOf(miniGameLevelIndex, layouts.Count);
        T? layout = layouts[index];
        if (layout == null || !layout.IsAlive)
        {
            Debug.LogError($"{owner}: LevelPrefabs[{index}] is missing; the level has no layout to play");
            return null;
        }
        T copy = SceneObject.Instantiate(layout, parent, false);
        Transform t = copy switch
        {
            Component c => c.transform,
            GameObject g => g.transform,
            _ => throw new ArgumentException($"a layout is a scene object or a component, not {typeof(T).Name}"),
        };
        t.localPosition = Vector3.Zero;
        return copy;
    }
}
