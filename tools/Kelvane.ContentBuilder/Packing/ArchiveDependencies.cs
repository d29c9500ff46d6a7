namespace Kelvane.ContentBuilder.Packing;

/// <summary>
/// The dependency lists of one archive folder's manifest: for each archive file name, every archive it needs,
/// directly or through others, the dependencies of a dependency listed before it.
/// </summary>
public static class ArchiveDependencies
{
    /// <summary>
    /// Expands direct dependencies into full lists. Names in <paramref name="external"/> may be depended on without
    /// being in this folder. Throws on an unknown archive or a cycle.
    /// </summary>
    public static SortedDictionary<string, List<string>> Resolve(IReadOnlyDictionary<string, IReadOnlyList<string>> direct,
        IReadOnlySet<string> external)
    {
        var resolved = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var archive in direct.Keys)
        {
            var order = new List<string>();
            Visit(archive, direct, external, order, new Stack<string>());
            order.Remove(archive);
            resolved[archive] = order;
        }
        return resolved;
    }

    private static void Visit(string archive, IReadOnlyDictionary<string, IReadOnlyList<string>> direct,
        IReadOnlySet<string> external, List<string> order, Stack<string> path)
    {
        if (order.Contains(archive)) return;
        if (path.Contains(archive))
            throw new InvalidOperationException($"archives depend on each other in a circle: {string.Join(" -> ", path.Reverse().Append(archive))}");
        if (!direct.TryGetValue(archive, out var needs))
        {
            if (!external.Contains(archive))
                throw new InvalidOperationException($"\"{path.Peek()}\" depends on \"{archive}\", which does not exist");
            needs = [];
        }
        path.Push(archive);
        foreach (var need in needs) Visit(need, direct, external, order, path);
        path.Pop();
        order.Add(archive);
    }
}
