using System.Globalization;
using Engine.Logging;

namespace OxBasic.Storage;

/// <summary>
/// A doubly linked list of stored values whose order lives in the store as well: each element has its own key
/// ("{list}_{number}") and the links are keys of their own, so the list is rebuilt by <see cref="SBase.Init"/>
/// and every change writes only the keys it touches. The list makes its elements itself.
/// </summary>
public partial class SLinkList<T> : SBase where T : SBase, new()
{
    public const string OriginStrFormat = "{0}_Origin";
    public const string NextFormat = "{0}_n";
    public const string PreviousFormat = "{0}_p";
    public const string KeyFormat = "{0}_{1}";
    public const string MaxIdFormat = "{0}_MaxId";

    private Node? m_first;
    private Node? last;
    private string originkey = string.Empty;
    private string? m_origin;
    private int maxid;
    private string MaxIDKey = string.Empty;

    /// <summary>Number of elements.</summary>
    public int Count { get; private set; }

    // Setting a different first node records its key under L_Origin; clearing it removes L_Origin.
    private Node? first
    {
        get => m_first;
        set
        {
            if (value == null)
            {
                m_first = null;
                m_origin = null;
                if (IsBound)
                    sb!.Delete(originkey);
                return;
            }
            if (ReferenceEquals(m_first, value))
                return;
            m_first = value;
            m_origin = value.Key;
            if (IsBound)
                sb!.SetSrting(originkey, value.Key);
        }
    }

    /// <summary>Makes a new element at the back and returns it, already bound and holding its defaults.</summary>
    public T AddLast()
    {
        var node = new Node(CeartNew(), Store);
        if (last != null)
        {
            last.Next = node;
            node.Previous = last;
        }
        else
        {
            first = node;
        }
        last = node;
        Count++;
        return node.Data;
    }

    /// <summary>Makes a new element at the front and returns it, already bound and holding its defaults.</summary>
    public T AddFirst()
    {
        var node = new Node(CeartNew(), Store);
        if (first != null)
        {
            first.Previous = node;
            node.Next = first;
            first = node;
        }
        else
        {
            first = node;
            last = node;
        }
        Count++;
        return node.Data;
    }

    /// <summary>Takes out the element with <paramref name="d"/>'s key and deletes its data and links; unknown elements are ignored.</summary>
    public void Remove(T d)
    {
        var node = FindNode(d);
        if (node == null)
            return;
        var previous = node.Previous;
        var next = node.Next;
        if (previous != null)
            previous.Next = next;
        if (next != null)
            next.Previous = previous;
        if (ReferenceEquals(node, first))
            first = next;
        if (ReferenceEquals(node, last))
            last = previous;
        Count--;
        node.Delete();
    }

    /// <summary>The elements from first to last, in a new list.</summary>
    public List<T> ToList()
    {
        var list = new List<T>(Count);
        for (var n = first; n != null; n = n.Next)
            list.Add(n.Data);
        return list;
    }

    /// <summary>The first element from the front that <paramref name="match"/> accepts, or null.</summary>
    public T? Find(Predicate<T> match)
    {
        for (var n = first; n != null; n = n.Next)
            if (match(n.Data))
                return n.Data;
        return null;
    }

    /// <summary>Calls <paramref name="action"/> on each element from the front until it returns false.</summary>
    public void ForEach(Func<T, bool> action)
    {
        for (var n = first; n != null; n = n.Next)
            if (!action(n.Data))
                return;
    }

    /// <summary>
    /// Puts <paramref name="d"/> just before the element at position <paramref name="index"/> (counted before the move);
    /// nothing happens for a position out of range, an unknown element, or an element already at or just before it.
    /// </summary>
    public void MoveTo(T d, int index)
    {
        if (index < 0 || index >= Count)
            return;
        var node = FindNode(d);
        var target = GetNode(index);
        // Already just before the target: moving it would change nothing (and would wrongly hand `first` to the target).
        if (node == null || target == null || ReferenceEquals(node, target) || ReferenceEquals(node.Next, target))
            return;
        var wasFirst = ReferenceEquals(node, first);
        var wasLast = ReferenceEquals(node, last);
        var targetWasFirst = ReferenceEquals(target, first);
        var oldPrevious = node.Previous;
        var oldNext = node.Next;

        if (oldPrevious != null)
            oldPrevious.Next = oldNext;
        if (oldNext != null)
            oldNext.Previous = oldPrevious;

        var targetPrevious = target.Previous;
        if (targetPrevious != null)
            targetPrevious.Next = node;
        node.Previous = targetPrevious;
        node.Next = target;
        target.Previous = node;

        if (wasFirst)
            first = oldNext;
        if (targetWasFirst)
            first = node;
        if (wasLast)
            last = oldPrevious;
    }

    /// <summary>Exchanges the places of two elements, neighbours included; unknown or identical elements change nothing.</summary>
    public void Switch(T d1, T d2)
    {
        var a = FindNode(d1);
        var b = FindNode(d2);
        if (a == null || b == null || ReferenceEquals(a, b))
            return;
        var newFirst = ReferenceEquals(first, a) ? b : ReferenceEquals(first, b) ? a : first;
        var newLast = ReferenceEquals(last, a) ? b : ReferenceEquals(last, b) ? a : last;

        if (ReferenceEquals(b.Previous, a) || ReferenceEquals(a.Previous, b))
        {
            // Neighbours: p, x, y, q becomes p, y, x, q.
            var (x, y) = ReferenceEquals(a.Next, b) ? (a, b) : (b, a);
            var p = x.Previous;
            var q = y.Next;
            if (p != null)
                p.Next = y;
            y.Previous = p;
            y.Next = x;
            x.Previous = y;
            x.Next = q;
            if (q != null)
                q.Previous = x;
        }
        else
        {
            var pa = a.Previous;
            var na = a.Next;
            var pb = b.Previous;
            var nb = b.Next;
            if (pa != null)
                pa.Next = b;
            if (na != null)
                na.Previous = b;
            if (pb != null)
                pb.Next = a;
            if (nb != null)
                nb.Previous = a;
            a.Previous = pb;
            a.Next = nb;
            b.Previous = pa;
            b.Next = na;
        }

        first = newFirst;
        last = newLast;
    }

    /// <summary>
    /// Deletes every element with its links, L_Origin and L_MaxId, and empties the list. Numbering goes on from where
    /// it was, so new elements never take the keys of deleted ones.
    /// </summary>
    public override void Delete()
    {
        for (var n = first; n != null;)
        {
            var next = n.Next;
            n.Delete();
            n = next;
        }
        first = null;
        last = null;
        if (IsBound)
            sb!.Delete(MaxIDKey);
        Count = 0;
    }

    /// <summary>Every change writes its own keys at once; there is nothing left to write.</summary>
    protected override void Write()
    {
    }

    /// <summary>
    /// Rebuilds the list by following the stored forward links from L_Origin. A chain that leads back to an element
    /// already read (only possible after outside changes to the store) ends there, with an error line.
    /// </summary>
    protected override void Read()
    {
        m_first = null;
        last = null;
        Count = 0;
        originkey = string.Format(OriginStrFormat, key);
        MaxIDKey = string.Format(MaxIdFormat, key);
        if (!IsBound)
            return;
        m_origin = sb!.GetSrting(originkey, string.Empty);
        maxid = sb.GetInt(MaxIDKey, 0);
        if (string.IsNullOrEmpty(m_origin))
            return;

        var seen = new HashSet<string>(StringComparer.Ordinal);
        Node? previous = null;
        for (var current = m_origin; !string.IsNullOrEmpty(current);)
        {
            if (!seen.Add(current))
            {
                EndLoopedChain(previous!, current);
                break;
            }
            var data = new T();
            data.Init(sb, current);
            var node = new Node(data, sb);
            if (previous == null)
            {
                first = node;
            }
            else
            {
                node.InitPrevious(previous);
                previous.InitNext(node);
            }
            Count++;
            KeepNumberAbove(current);
            previous = node;
            current = sb.GetSrting(string.Format(NextFormat, current), string.Empty);
        }
        last = previous;
    }

    // The last element's stored link points back into the list: drop it, so that the store says what memory says
    // and a later removal cannot bring a deleted element back through the stale link.
    private void EndLoopedChain(Node lastRead, string repeated)
    {
        var link = string.Format(NextFormat, lastRead.Key);
        EngineLog.Error($"Stored list \"{key}\": {link} leads back to {repeated}, which was already read; the list ends at {lastRead.Key} and the link is removed.");
        sb!.Delete(link);
    }

    // An element numbered at or above L_MaxId means L_MaxId was damaged; numbering must go on above it, or a new
    // element would take an existing element's key and overwrite its data.
    private void KeepNumberAbove(string elementKey)
    {
        var prefix = key + "_";
        if (!elementKey.StartsWith(prefix, StringComparison.Ordinal))
            return;
        if (!int.TryParse(elementKey.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return;
        if (number < maxid || number == int.MaxValue)
            return;
        EngineLog.Error($"Stored list \"{key}\": {MaxIDKey} is {maxid} but element {elementKey} exists; numbering goes on from {number + 1}.");
        maxid = number + 1;
    }

    private int MaxID()
    {
        var id = maxid;
        maxid++;
        if (IsBound)
            sb!.SetInt(MaxIDKey, maxid);
        return id;
    }

    private T CeartNew()
    {
        var data = new T();
        data.Init(Store!, string.Format(KeyFormat, key, MaxID()));
        return data;
    }

    // Elements of a list that is not bound to a store live in memory only, like the list itself.
    private StorageBase? Store => IsBound ? sb : null;

    private Node? FindNode(T? d)
    {
        if (d == null)
            return null;
        for (var n = first; n != null; n = n.Next)
            if (n.Key == d.Key)
                return n;
        return null;
    }

    private Node? GetNode(int index)
    {
        if (index >= Count)
            return null;
        var n = first;
        for (var i = 0; i < index && n != null; i++)
            n = n.Next;
        return n;
    }
}
