namespace Pairline.Engine;

/// <summary>
/// Children in drawing order (larger z behind, equal z in sibling order), with one reusable buffer per
/// depth of a traversal so that walking the scene allocates nothing.
/// </summary>
internal sealed class ChildOrder
{
    private readonly List<List<GameObject>> buffers = new();

    /// <summary>The children of <paramref name="o"/> back to front; valid until the next call for the same depth.</summary>
    public List<GameObject> Get(GameObject o, int depth)
    {
        var children = o.children;
        if (children.Count < 2)
        {
            return children;
        }
        var z = children[0].LocalPosition.Z;
        var sorted = true;
        for (var i = 1; i < children.Count; i++)
        {
            var zi = children[i].LocalPosition.Z;
            if (zi > z)
            {
                sorted = false;
                break;
            }
            z = zi;
        }
        if (sorted)
        {
            return children;
        }
        while (buffers.Count <= depth)
        {
            buffers.Add(new List<GameObject>());
        }
        var buffer = buffers[depth];
        buffer.Clear();
        buffer.AddRange(children);
        // Stable insertion sort: sibling lists are short and mostly in order already.
        for (var i = 1; i < buffer.Count; i++)
        {
            var x = buffer[i];
            var xz = x.LocalPosition.Z;
            var j = i - 1;
            while (j >= 0 && buffer[j].LocalPosition.Z < xz)
            {
                buffer[j + 1] = buffer[j];
                j--;
            }
            buffer[j + 1] = x;
        }
        return buffer;
    }
}
