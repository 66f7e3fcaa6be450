namespace FGDKit.Base;

/// <summary>
/// List algorithms whose predicate takes a context argument, so callers can pass state without
/// allocating a closure.
/// </summary>
public static class ListEx
{
    public static int FindIndex<T, TContext>(this List<T> list, TContext context, Func<T, TContext, bool> match)
    {
        for (int i = 0; i < list.Count; i++)
            if (match(list[i], context)) return i;
        return -1;
    }

    public static int FindLastIndex<T, TContext>(this List<T> list, TContext context, Func<T, TContext, bool> match)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (match(list[i], context)) return i;
        return -1;
    }

    public static bool RemoveFirstOf<T, TContext>(this List<T> list, TContext context, Func<T, TContext, bool> match)
    {
        int index = list.FindIndex(context, match);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }

    public static bool RemoveLastOf<T, TContext>(this List<T> list, TContext context, Func<T, TContext, bool> match)
    {
        int index = list.FindLastIndex(context, match);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }

    /// <summary>Removes every match in one pass, keeping the order of the rest; returns how many went.</summary>
    public static int RemoveAll<T, TContext>(this List<T> list, TContext context, Func<T, TContext, bool> match)
    {
        int kept = list.FindIndex(context, match);
        if (kept < 0) return 0;
        for (int i = kept + 1; i < list.Count; i++)
        {
            T item = list[i];
            if (!match(item, context)) list[kept++] = item;
        }
        int removed = list.Count - kept;
        list.RemoveRange(kept, removed);
        return removed;
    }

    public static int RemoveAllNull<T>(this List<T> list) => list.RemoveAll(0, static (item, _) => item is null);

    /// <summary>
    /// Removes every match by moving the last element into its place, so the order is not kept;
    /// returns how many went.
    /// </summary>
    public static int RemoveAllUnordered<T, TContext>(this List<T> list, TContext context, Func<T, TContext, bool> match)
    {
        int i = 0, j = list.Count - 1, removed = 0;
        while (i <= j)
        {
            if (match(list[i], context))
            {
                if (i != j) list[i] = list[j];
                j--;
                removed++;
            }
            else
            {
                i++;
            }
        }
        list.RemoveRange(list.Count - removed, removed);
        return removed;
    }

    public static int RemoveAllNullUnordered<T>(this List<T> list) => list.RemoveAllUnordered(0, static (item, _) => item is null);

    public static void Resize<T>(this List<T> list, int size) => list.Resize(size, default!);

    /// <summary>Cuts the list to <paramref name="size"/> or fills it up with <paramref name="value"/>.</summary>
    public static void Resize<T>(this List<T> list, int size, T value)
    {
        int count = list.Count;
        if (size < count)
        {
            list.RemoveRange(size, count - size);
            return;
        }
        if (list.Capacity < size) list.Capacity = size;
        for (int i = count; i < size; i++)
            list.Add(value);
    }
}
