/*
 * Keeps calls in an array-backed binary tree, from which Scheduler, holding one heap per clock,
 * peeks at the earliest call and removes it before running it. Push and Remove restore the order
 * through Up and Down, and each move also rewrites heapIndex. A call's due and sequence must not
 * change while it is in here, since nothing re-sorts it.
 */
namespace Soakworks.Engine.Scheduling;

/// <summary>Min-heap of waiting calls by due time, then by the order they were made. Each call knows its slot,
/// so a cancelled call leaves at once instead of lingering until its due time.</summary>
internal sealed class CallHeap
{
    private DelayedCall[] _items = new DelayedCall[32];

    public int count { get; private set; }

    public DelayedCall? Peek() => count > 0 ? _items[0] : null;

    public void Push(DelayedCall call)
    {
        if (count == _items.Length) Array.Resize(ref _items, count * 2);
        _items[count] = call;
        call.heapIndex = count;
        count++;
        Up(call.heapIndex);
    }

    public void Remove(DelayedCall call)
    {
        int i = call.heapIndex;
        // The identity check also catches a call that sits at the same index of another heap.
        if (i < 0 || i >= count || _items[i] != call) throw new InvalidOperationException("The call is not in this heap.");
        count--;
        call.heapIndex = -1;
        if (i == count)
        {
            _items[count] = null!;
            return;
        }
        var last = _items[count];
        _items[count] = null!;
        _items[i] = last;
        last.heapIndex = i;
        // The former last item may come from another branch, so it can belong above slot i as well
        // as below it.
        if (!Up(i)) Down(i);
    }

    private static bool Less(DelayedCall a, DelayedCall b) => a.due < b.due || (a.due == b.due && a.sequence < b.sequence);

    private bool Up(int i)
    {
        bool moved = false;
        while (i > 0)
        {
            // Slots 5 and 6 both give parent 2.
            int parent = (i - 1) >> 1;
            if (!Less(_items[i], _items[parent])) break;
            Swap(i, parent);
            i = parent;
            moved = true;
        }
        return moved;
    }

    private void Down(int i)
    {
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) return;
            int r = l + 1;
            int m = r < count && Less(_items[r], _items[l]) ? r : l;
            if (!Less(_items[m], _items[i])) return;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_items[a], _items[b]) = (_items[b], _items[a]);
        _items[a].heapIndex = a;
        _items[b].heapIndex = b;
    }
}
