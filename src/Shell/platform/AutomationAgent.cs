using System.Text;
using Engine.Scene;

/// <summary>
/// The UI automation agent: lets a test driver read the live node tree. On a desktop it answers
/// <see cref="DumpHierarchy"/> with one line per node: its path and whether it is active.
/// </summary>
public class AutomationAgent : Behaviour
{
    public string DumpHierarchy()
    {
        var sb = new StringBuilder();
        foreach (var root in Engine.Hosting.GameLoop.Current.Scene.Roots)
            foreach (var n in root.SelfAndDescendants())
                sb.Append(n.GetPath()).Append(n.activeInHierarchy ? " [on]" : " [off]").Append('\n');
        return sb.ToString();
    }
}
