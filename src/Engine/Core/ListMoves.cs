namespace Corvath.Engine;

/// <summary>
/// Moves within the scene's registration lists. Each item is in a list once, so a search by reference from the
/// end finds the place a search from the front would, and a pooled object coming back was mostly put last not
/// long ago: the search and the shift after the removal stay short where the lists hold a whole stage.
/// </summary>
internal static class ListMoves
{
    public static int LastIndexOf<T>(List<T> list, T item) where T : class
    {
        int i = list.Count - 1;
        while (i >= 0 && !ReferenceEquals(list[i], item)) i--;
        return i;
    }

    /// <summary>Puts the item last; one not in the list is left out.</summary>
    public static bool MoveToEnd<T>(List<T> list, T item) where T : class
    {
        int i = LastIndexOf(list, item);
        if (i < 0) return false;
        if (i == list.Count - 1) return true;
        list.RemoveAt(i);
        list.Add(item);
        return true;
    }
}
