using Engine.Scene;

namespace Shell.Tests.Boot;

public class ShellComponentTypesTests
{
    // A missing one sends the first template that names it through every type of the shell's assembly.
    [Fact]
    public void Every_concrete_shell_component_is_registered()
    {
        var concrete = typeof(ShellComponentTypes).Assembly.GetExportedTypes()
            .Where(t => !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t));

        Assert.Empty(concrete.Except(ShellComponentTypes.All).Select(t => t.FullName));
    }
}
