namespace OxBasic.Storage;

public partial class SLinkList<T>
{
    /// <summary>
    /// One element of the list with its links. Setting <see cref="Next"/> or <see cref="Previous"/> to another node
    /// writes the link key ("{element}_n" or "{element}_p"), and clearing it removes that key.
    /// </summary>
    public sealed class Node
    {
        private readonly StorageBase? sb;
        private Node? next;
        private Node? previous;

        /// <summary>Wraps <paramref name="d"/>, with no links.</summary>
        public Node(T d, StorageBase? sb)
        {
            Data = d;
            this.sb = sb;
        }

        /// <summary>The element.</summary>
        public T Data { get; }

        /// <summary>The element's own key.</summary>
        public string Key => Data.Key;

        /// <summary>The following node; setting a different one writes the forward link.</summary>
        public Node? Next
        {
            get => next;
            set
            {
                if (ReferenceEquals(next, value))
                    return;
                next = value;
                WriteLink(NextFormat, value);
            }
        }

        /// <summary>The preceding node; setting a different one writes the backward link.</summary>
        public Node? Previous
        {
            get => previous;
            set
            {
                if (ReferenceEquals(previous, value))
                    return;
                previous = value;
                WriteLink(PreviousFormat, value);
            }
        }

        /// <summary>Sets the forward link in memory only, while the list is read.</summary>
        public void InitNext(Node? n) => next = n;

        /// <summary>Sets the backward link in memory only, while the list is read.</summary>
        public void InitPrevious(Node? n) => previous = n;

        /// <summary>Deletes the element's stored data and both of its link keys.</summary>
        public void Delete()
        {
            Data.Delete();
            if (sb == null)
                return;
            sb.Delete(string.Format(NextFormat, Key));
            sb.Delete(string.Format(PreviousFormat, Key));
        }

        private void WriteLink(string format, Node? to)
        {
            if (sb == null)
                return;
            var linkKey = string.Format(format, Key);
            if (to == null)
                sb.Delete(linkKey);
            else
                sb.SetSrting(linkKey, to.Key);
        }
    }
}
