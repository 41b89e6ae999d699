using System.Collections;

namespace Blockhouse.Engine;

/// <summary>
/// The ordered children of an object (or the roots of a scene). It reads exactly like a list, but taking an object
/// out only leaves a hole, found through the object's own slot number: the list closes up at the next read. A folder
/// of tens of thousands of blocks then loses one in constant time, however many are broken before anyone looks.
/// </summary>
internal sealed class ChildList : IReadOnlyList<GameObject>
{
    private GameObject?[] items = [];
    private int used;
    private int holes;
    private int version;

    /// <summary>Live objects, holes not counted.</summary>
    public int Count => used - holes;

    public GameObject this[int index]
    {
        get
        {
            Close();
            if ((uint)index >= (uint)used)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return items[index]!;
        }
    }

    /// <summary>Makes room for <paramref name="more"/> objects after the ones listed.</summary>
    public void Reserve(int more)
    {
        if (used + more > items.Length)
        {
            Array.Resize(ref items, used + more);
        }
    }

    public void Add(GameObject obj)
    {
        if (used == items.Length)
        {
            // Closing up first may leave room without growing.
            Close();
            if (used == items.Length)
            {
                Array.Resize(ref items, Math.Max(4, items.Length * 2));
            }
        }

        obj.Slot = used;
        items[used++] = obj;
        version++;
    }

    /// <summary>Takes the object out; false when it is not in this list.</summary>
    public bool Remove(GameObject obj)
    {
        var slot = obj.Slot;
        if ((uint)slot >= (uint)used || !ReferenceEquals(items[slot], obj))
        {
            return false;
        }

        items[slot] = null;
        obj.Slot = -1;
        version++;
        if (slot == used - 1)
        {
            used--;
        }
        else
        {
            holes++;
        }

        return true;
    }

    /// <summary>The object's place among the live ones; −1 when it is not here.</summary>
    public int IndexOf(GameObject obj)
    {
        Close();
        var slot = obj.Slot;
        return (uint)slot < (uint)used && ReferenceEquals(items[slot], obj) ? slot : -1;
    }

    public IEnumerator<GameObject> GetEnumerator()
    {
        Close();
        var start = version;
        for (var i = 0; i < used; i++)
        {
            if (version != start)
            {
                throw new InvalidOperationException("the children changed while they were being listed");
            }

            yield return items[i]!;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Close()
    {
        if (holes == 0)
        {
            return;
        }

        var to = 0;
        for (var from = 0; from < used; from++)
        {
            var obj = items[from];
            if (obj is not null)
            {
                obj.Slot = to;
                items[to++] = obj;
            }
        }

        Array.Clear(items, to, used - to);
        used = to;
        holes = 0;
    }
}
