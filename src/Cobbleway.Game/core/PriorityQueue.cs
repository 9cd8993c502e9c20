namespace Halvex.Cobbleway;

/// <summary>
/// A binary min-heap over a list: children of position p sit at 2p + 1 and 2p + 2. Items of
/// equal rank keep their place (an item never rises above an equal parent). Push and Pop lock
/// the queue so two threads cannot corrupt the heap; the game uses it from the main thread.
/// </summary>
public class PriorityQueue<T> where T : IComparable<T>
{
    /// <summary>The heap in array order.</summary>
    public readonly List<T> items = new();

    public bool Empty => items.Count == 0;

    /// <summary>The smallest item, left in place.</summary>
    public T First
    {
        get
        {
            if (items.Count == 0) throw new InvalidOperationException("PriorityQueue - First of an empty queue");
            return items[0];
        }
    }

    public void Push(T item)
    {
        lock (this)
        {
            items.Add(item);
            ShiftDown(0, items.Count - 1);
        }
    }

    /// <summary>Removes and returns the smallest item.</summary>
    public T Pop()
    {
        lock (this)
        {
            int count = items.Count;
            if (count == 0) throw new InvalidOperationException("PriorityQueue - Pop of an empty queue");
            T last = items[count - 1];
            items.RemoveAt(count - 1);
            if (items.Count == 0) return last;
            T result = items[0];
            items[0] = last;
            ShiftUp(0);
            return result;
        }
    }

    public bool Contains(T item)
    {
        EqualityComparer<T> eq = EqualityComparer<T>.Default;
        for (int i = 0; i < items.Count; i++)
            if (eq.Equals(items[i], item)) return true;
        return false;
    }

    static int Compare(T a, T b) => a.CompareTo(b);

    // Moves the item at pos up towards startpos while its parent is strictly greater.
    void ShiftDown(int startpos, int pos)
    {
        T item = items[pos];
        while (pos > startpos)
        {
            int parent = (pos - 1) / 2;
            T parentItem = items[parent];
            if (Compare(parentItem, item) <= 0) break;
            items[pos] = parentItem;
            pos = parent;
        }
        items[pos] = item;
    }

    // Moves the smaller child up into the hole at pos until a leaf is reached (the right child on
    // a tie), then settles the item there.
    void ShiftUp(int pos)
    {
        int count = items.Count;
        int startpos = pos;
        T item = items[pos];
        int child = 2 * pos + 1;
        while (child < count)
        {
            if (child + 1 < count && Compare(items[child + 1], items[child]) <= 0) child++;
            items[pos] = items[child];
            pos = child;
            child = 2 * pos + 1;
        }
        items[pos] = item;
        ShiftDown(startpos, pos);
    }
}
