using Engine.Hosting;
using Engine.Logging;
using Engine.Templates;
using BuiltIn = Engine.Resources.Resources;

namespace Player;

/// <summary>The game the Player runs: scene 0 is the start scene template of the built-in resources.</summary>
public static class StartScene
{
    /// <summary>Name of the start scene template in the built-in resources.</summary>
    public const string TemplateName = "start";

    /// <summary>Registers scene 0 with the loop. Main thread.</summary>
    public static void Register(GameLoop loop) => loop.Scene.RegisterScene(0, Build);

    private static void Build()
    {
        var template = BuiltIn.Load<NodeTemplate>(TemplateName);
        if (template is null)
        {
            Log.Error($"PLAYER: the start scene '{TemplateName}' is not in the built-in resources ({string.Join(", ", BuiltIn.Roots)})");
            return;
        }
        template.Instantiate(null);
    }
}
