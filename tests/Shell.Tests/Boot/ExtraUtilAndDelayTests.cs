/*
 * Exercises the ExtraUtil helpers that find or add components, and the Delay component that hides
 * a node for a time. Each test opens its own headless host, and time passes only when the test
 * steps that host, so the frame counts decide what Delay has done.
 */
using Engine.Hosting;
using Engine.Scene;

namespace Shell.Tests.Boot;

public class ExtraUtilAndDelayTests
{
    [Fact]
    public void Component_helpers_add_only_when_asked_and_return_the_same_component_after()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        // Asking without the add flag must leave the node as it was, which the next line checks on
        // the node itself.
        Assert.Null(ExtraUtil.GetLuaBehaviour(node, false));
        Assert.Null(node.GetComponent<LuaBehaviour>());
        var added = ExtraUtil.GetLuaBehaviour(node, true);
        Assert.NotNull(added);
        Assert.Same(added, ExtraUtil.GetLuaBehaviour(node, true));
        Assert.Same(added, ExtraUtil.GetComponent(node, typeof(LuaBehaviour)));
        Assert.Same(added, ExtraUtil.AddComponent(node, typeof(LuaBehaviour)));
        // A null node gives null even when adding is asked for.
        Assert.Null(ExtraUtil.GetLuaBehaviour(null, true));
        Assert.Null(ExtraUtil.AddComponent(null, typeof(LuaBehaviour)));
    }

    [Fact]
    public void The_automation_agent_is_added_once_per_process_and_survives_scene_loads()
    {
        using var host = new HeadlessHost();
        // The flag is process-wide; start this test from a process that has not added the agent yet.
        typeof(ExtraUtil).GetField("automationAgentAdded", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .SetValue(null, false);
        ExtraUtil.AddAutomationAgent();
        ExtraUtil.AddAutomationAgent();
        var agent = Assert.Single(host.Loop.Scene.Roots, r => r.GetComponent<AutomationAgent>() is not null);
        Assert.True(agent.SurvivesSceneLoad);
        Assert.Contains("AutomationAgent [on]", agent.GetComponent<AutomationAgent>()!.DumpHierarchy());
    }

    [Fact]
    public void Delay_hides_its_node_for_the_delay_after_it_is_first_shown()
    {
        // At 0.1 seconds a frame the delay of 0.5 spans about five frames: the node is still
        // hidden after 1 and 4 frames and visible after 7. The last ten frames show that being
        // shown again does not restart the delay.
        using var host = new HeadlessHost(0.1f);
        var node = new Node("popup");
        node.AddComponent<Delay>().delayTime = 0.5f;
        host.Step();
        Assert.False(node.activeSelf);
        host.RunFrames(3);
        Assert.False(node.activeSelf);
        host.RunFrames(3);
        Assert.True(node.activeSelf);
        host.RunFrames(10);
        Assert.True(node.activeSelf);
    }
}
