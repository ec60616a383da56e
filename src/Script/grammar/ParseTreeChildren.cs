using System.Collections;
using Antlr4.Runtime.Tree;

namespace Zorvex.Grammar;

/// <summary>
/// The children of one parse-tree node. Nine nodes in ten have a single child (a rule that only
/// passes its operand on), so that child is held in place and a list is made only for a second.
/// </summary>
internal sealed class ParseTreeChildren : IList<IParseTree>
{
    // The child while there is at most one (a null child goes to the list, so null here means none).
    private IParseTree? _only;
    private List<IParseTree>? _many;

    public int Count => _many?.Count ?? (_only is null ? 0 : 1);

    public bool IsReadOnly => false;

    public IParseTree this[int index]
    {
        get
        {
            if (_many != null)
            {
                return _many[index];
            }

            if (index != 0 || _only is null)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return _only!;
        }
        set => Many()[index] = value;
    }

    public void Add(IParseTree item)
    {
        if (_many == null && _only is null && item is not null)
        {
            _only = item;
            return;
        }

        Many().Add(item!);
    }

    public void RemoveAt(int index)
    {
        // The parser swaps the last child for its labelled form; that needs no list.
        if (_many == null && _only is not null && index == 0)
        {
            _only = null;
            return;
        }

        Many().RemoveAt(index);
    }

    public void Clear()
    {
        _only = null;
        _many?.Clear();
    }

    public int IndexOf(IParseTree item) => Many().IndexOf(item);

    public void Insert(int index, IParseTree item) => Many().Insert(index, item);

    public bool Contains(IParseTree item) => Many().Contains(item);

    public void CopyTo(IParseTree[] array, int arrayIndex) => Many().CopyTo(array, arrayIndex);

    public bool Remove(IParseTree item) => Many().Remove(item);

    public IEnumerator<IParseTree> GetEnumerator()
    {
        if (_many != null)
        {
            return _many.GetEnumerator();
        }

        return _only is null ? Enumerable.Empty<IParseTree>().GetEnumerator() : Single(_only);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static IEnumerator<IParseTree> Single(IParseTree child)
    {
        yield return child;
    }

    private List<IParseTree> Many()
    {
        if (_many == null)
        {
            _many = new List<IParseTree>(4);
            if (_only is not null)
            {
                _many.Add(_only);
            }

            _only = null;
        }

        return _many;
    }
}
