/// <summary>The export list as data, for tools that describe the script API (the editor annotations).</summary>
public static partial class ScriptExports
{
    /// <summary>
    /// Every exported class with the names of the members scripts see, host classes last; a null list stands for
    /// every public member the type and its base types in the same assembly declare.
    /// </summary>
    public static IReadOnlyList<(Type type, string[]? members)> Classes
    {
        get
        {
            var all = classes.Select(c => (c.type, c.members ?? DefaultMembers(c.type))).ToList();
            lock (hostClasses) all.AddRange(hostClasses.Select(c => (c.type, c.members ?? DefaultMembers(c.type))));
            return all;
        }
    }
}
