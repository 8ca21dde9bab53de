using Engine;

namespace Utilities;

/// <summary>Random picks from lists (on the game's seedable random source) and a few collection helpers.</summary>
public static class Extensions
{
    private const string EmptyListError = "PickRandom() --> There is no item in the list!";

    /// <summary>
    /// A random item: uniform, or weighted by <paramref name="probabilityGetterFunction"/> when given; removed
    /// from the list when <paramref name="shouldItemBeRemoved"/>. An empty list logs an error and gives the default.
    /// </summary>
    public static T PickRandom<T>(this IList<T> itemList, bool shouldItemBeRemoved = false, Func<T, float>? probabilityGetterFunction = null)
    {
        if (itemList.Count == 0)
        {
            Debug.LogError(EmptyListError);
            return default!;
        }
        int index = probabilityGetterFunction != null
            ? PickRandomIndexWithProbability(itemList, probabilityGetterFunction)
            : Random.Range(0, itemList.Count);
        T item = itemList[index];
        if (shouldItemBeRemoved) itemList.RemoveAt(index);
        return item;
    }

    /// <summary>An index drawn with each item's weight; uniform when every weight is 0.</summary>
    public static int PickRandomIndexWithProbability<T>(this IList<T> itemList, Func<T, float> probabilityGetterFunction)
    {
        ArgumentNullException.ThrowIfNull(probabilityGetterFunction);
        double total = 0;
        for (int i = 0; i < itemList.Count; i++) total += probabilityGetterFunction(itemList[i]);
        if (total == 0) return Random.Range(0, itemList.Count);
        double r = total * (double)Random.value;
        double sum = 0;
        for (int i = 0; i < itemList.Count; i++)
        {
            sum += probabilityGetterFunction(itemList[i]);
            if (r <= sum) return i;
        }
        return itemList.Count - 1;
    }

    /// <summary>
    /// Picks from <paramref name="tempList"/> and removes the pick, refilling it from
    /// <paramref name="originalList"/> (minus <paramref name="excludedItemsForRefill"/>) when it is empty: every
    /// item comes once before any comes again.
    /// </summary>
    public static T PickRandomNoRepeat<T>(this List<T> originalList, List<T> tempList, T[]? excludedItemsForRefill = null)
    {
        RefillNoneRepeatingListIfItIsEmpty(originalList, tempList, excludedItemsForRefill);
        return PickRandom(tempList, shouldItemBeRemoved: true);
    }

    public static void RefillNoneRepeatingListIfItIsEmpty<T>(List<T> originalList, List<T> tempList, T[]? excludedItemsForRefill)
    {
        if (tempList.Count > 0) return;
        tempList.AddRange(originalList);
        if (excludedItemsForRefill == null) return;
        foreach (T item in excludedItemsForRefill) tempList.Remove(item);
    }

    /// <summary>Enqueues every element of <paramref name="sequence"/> in order.</summary>
    public static void AddRange<T>(this Queue<T> queue, IEnumerable<T> sequence)
    {
        foreach (T item in sequence) queue.Enqueue(item);
    }
}
