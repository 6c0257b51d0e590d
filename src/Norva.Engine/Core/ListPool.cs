namespace Norva.Engine.Core;

/// <summary>
/// Reusable snapshot lists for walks whose callbacks may change the list being walked
/// (an OnDisable that destroys a sibling), so activation changes allocate nothing.
/// </summary>
internal sealed class ListPool<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Rent(IReadOnlyList<T> source)
    {
        var list = _free.Count > 0 ? _free.Pop() : [];
        for (int i = 0; i < source.Count; i++)
        {
            list.Add(source[i]);
        }
        return list;
    }

    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
